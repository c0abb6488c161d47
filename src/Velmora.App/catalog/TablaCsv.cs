namespace Velmora.App.Catalog;

/// <summary>
/// Reads RFC 4180 text: cells separated by commas, records ended by a line break (LF, CRLF or CR; the last one
/// may be missing); a cell in double quotes may hold commas, line breaks and doubled quotes. Cells come out exactly
/// as written, unquoted, with nothing trimmed. Malformed text (an unclosed quote, a quote inside an unquoted cell,
/// text after a closing quote) is an error naming the record.
/// The app reads its one table once, during the build; a general CSV library took longer to start the first time
/// it ran than the whole build takes, hence this small reader.
/// </summary>
public static class TablaCsv
{
    public static List<string[]> Registros(string texto)
    {
        var registros = new List<string[]>();
        var celdas = new List<string>(17);
        int i = 0, n = texto.Length;
        while (i < n)
        {
            string celda;
            if (texto[i] == '"')
            {
                int desde = ++i;
                System.Text.StringBuilder? conComillas = null;
                while (true)
                {
                    int q = texto.IndexOf('"', i);
                    if (q < 0) throw Mal(registros, "a quoted cell is never closed");
                    if (q + 1 < n && texto[q + 1] == '"')
                    {
                        (conComillas ??= new System.Text.StringBuilder()).Append(texto, i, q + 1 - i);
                        i = q + 2;
                        continue;
                    }
                    celda = conComillas == null ? texto.Substring(desde, q - desde) : conComillas.Append(texto, i, q - i).ToString();
                    i = q + 1;
                    break;
                }
                if (i < n && texto[i] is not (',' or '\n' or '\r')) throw Mal(registros, "text follows a closing quote");
            }
            else
            {
                int fin = texto.AsSpan(i).IndexOfAny(",\n\r\"");
                fin = fin < 0 ? n : i + fin;
                if (fin < n && texto[fin] == '"') throw Mal(registros, "a quote inside a cell that does not begin with one");
                celda = texto.Substring(i, fin - i);
                i = fin;
            }
            celdas.Add(celda);
            if (i < n && texto[i] == ',')
            {
                i++;
                if (i == n) celdas.Add("");
                continue;
            }
            if (i < n) i += texto[i] == '\r' && i + 1 < n && texto[i + 1] == '\n' ? 2 : 1;
            registros.Add(celdas.ToArray());
            celdas.Clear();
        }
        if (celdas.Count > 0) registros.Add(celdas.ToArray());
        return registros;
    }

    private static InvalidDataException Mal(List<string[]> registros, string que) =>
        new($"Record {registros.Count + 1} of the catalog table: {que}.");
}
