#!/usr/bin/env python3
"""Figures of the Velmora business directory.

Reads src/Velmora.App/catalog/catalogo.csv (or the path given as the first
argument), prints every figure that the directory has to meet next to its
target and exits with status 1 when any figure differs.

Python 3 standard library only.
"""

import csv
import io
import os
import re
import sys
from collections import Counter, defaultdict

HEADER = [
    "posicion", "imagen", "clase", "nombre", "direccion", "numerotelefono",
    "telefonowhatsapp", "descripcion", "textodomicilio", "domicilio",
    "palabrasclave", "direccionmaps", "direccionredes", "redes", "whatsapp",
    "ubicacion", "instagram",
]



def read_categories():
    """The per-category figures: (display name, entries, domicilio, whatsapp, ubicacion, redes, instagram,
    keywords, typical keywords), by position, from catalog_figures.tsv beside this script (the tests read it too)."""
    path = os.path.join(os.path.dirname(os.path.abspath(__file__)), "catalog_figures.tsv")
    rows = []
    with open(path, encoding="utf-8") as f:
        for line in f:
            line = line.rstrip("\n")
            if not line or line.startswith("#"):
                continue
            cells = line.split("\t")
            if int(cells[0]) != len(rows):
                raise ValueError("catalog_figures.tsv: positions out of order at %r" % line)
            rows.append((cells[1], *(int(c) for c in cells[2:9]), cells[9].split("|")))
    return rows


CATEGORIES = read_categories()

FLAGS = ["domicilio", "whatsapp", "ubicacion", "redes", "instagram"]

ACCENTED = set("áéíóúüÁÉÍÓÚÜ")
STRIP_ACCENTS = str.maketrans("áéíóúü", "aeiouu")

MOBILE = re.compile(r"3\d{9}")
TOLL_FREE = re.compile(r"018000\d{6}")
LANDLINE = re.compile(r"0\d{9}")
ELEVEN_DIGITS = re.compile(r"\d{11}")
SPACE_INSIDE = re.compile(r"\d+ \d+")
SPACE_AT_END = re.compile(r"\d+ ")

MAPS_PLACE = re.compile(
    r"https://www\.google\.com/maps/place/[^/\s]+/@-?\d+\.\d+,-?\d+\.\d+,\d+z")
MAPS_POSITION = re.compile(r"https://www\.google\.com/maps/@-?\d+\.\d+,-?\d+\.\d+,\d+z")
FACEBOOK = re.compile(r"https://www\.facebook\.com/[A-Za-z0-9.\-]+/?")
INSTAGRAM = re.compile(r"https://www\.instagram\.com/[A-Za-z0-9._]+/?")
WEB_SITE = re.compile(r"https://www\.[a-z0-9\-]+(\.[a-z]{2,})+/?")
WEB_NO_SCHEME = re.compile(r"www\.[a-z0-9\-]+(\.[a-z]{2,})+/?")

ADDRESS_STARTS = ["Cll ", "Cra ", "Calle ", "Carrera ", "Km "]
NO_ADDRESS = "No aplica"

YES_NOTES = ["Sí", "sí", "Si"]
NO_NOTES = ["No", "No aplica", "No Aplica", ""]


def needs_quotes(value):
    return (any(c in value for c in ',"\n\r')
            or value != value.strip(" "))


def write_canonical(rows):
    """The file as it has to be written: quotes only where needed, "\\n" between records."""
    lines = []
    for row in rows:
        cells = []
        for value in row:
            if needs_quotes(value):
                cells.append('"' + value.replace('"', '""') + '"')
            else:
                cells.append(value)
        lines.append(",".join(cells))
    return "\n".join(lines)


class Report:
    def __init__(self):
        self.failures = 0

    def section(self, title):
        print()
        print("== " + title)

    def figure(self, label, actual, target):
        ok = actual == target
        if not ok:
            self.failures += 1
        print("  {:<4} {:<66} {!s:>10}   target {!s}".format(
            "ok" if ok else "FAIL", label, actual, target))
        return ok


def main():
    here = os.path.dirname(os.path.abspath(__file__))
    path = (sys.argv[1] if len(sys.argv) > 1 else
            os.path.join(here, "..", "src", "Velmora.App", "catalog", "catalogo.csv"))
    with open(path, "rb") as f:
        raw = f.read()

    rep = Report()
    rep.section("File format")
    rep.figure("starts with a byte order mark", raw.startswith(b"\xef\xbb\xbf"), False)
    text = raw.decode("utf-8")
    rep.figure("carriage returns in the file", text.count("\r"), 0)
    rows = list(csv.reader(io.StringIO(text, newline=""), strict=True))
    rep.figure("header", rows[0] == HEADER if rows else False, True)
    rep.figure("rows with 17 cells", sum(1 for r in rows if len(r) == 17), len(rows))
    rep.figure("file equals its canonical RFC 4180 form", write_canonical(rows) == text, True)
    body = [dict(zip(HEADER, r)) for r in rows[1:] if len(r) == 17]

    # ---------------------------------------------------------------- layout
    rep.section("Categories and their order")
    positions = [e["posicion"] for e in body]
    rep.figure("entries", len(body), 216)
    rep.figure("positions are 0..23", all(p.isdigit() and 0 <= int(p) <= 23 for p in positions), True)
    ints = [int(p) if p.isdigit() else -1 for p in positions]
    rep.figure("rows grouped by category in category order", ints == sorted(ints), True)
    rep.figure("picture is the category's own (item1..item24)",
               sum(1 for e, p in zip(body, ints) if e["imagen"] == "item%d" % (p + 1)), len(body))
    for e in body:
        for flag in FLAGS:
            if e[flag] not in ("0", "1"):
                rep.figure("flag %s of %r is 0 or 1" % (flag, e["nombre"]), e[flag], "0/1")
    by_cat = defaultdict(list)
    for e, p in zip(body, ints):
        by_cat[p].append(e)
    rep.figure("every category has at least two entries",
               all(len(by_cat[p]) >= 2 for p in range(24)), True)
    deportes = [(p, e["nombre"]) for e, p in zip(body, ints) if e["clase"] != CATEGORIES[p][0]]
    rep.figure("entries whose clase is the category's display name",
               len(body) - len(deportes), 215)
    rep.figure("entries labelled \"DEPORTES\" in \"ACTIVIDAD FÍSICA\"",
               sum(1 for p, n in deportes
                   if p == 19 and [e for e in by_cat[19] if e["nombre"] == n][0]["clase"] == "DEPORTES"),
               1)

    # ------------------------------------------------------------- keywords
    shared_cells = []
    for p in range(24):
        for i, e in enumerate(by_cat[p]):
            cell = e["palabrasclave"]
            m = re.fullmatch(r"@(\d+)", cell)
            if m:
                j = int(m.group(1))
                shared_cells.append((p, i, j))
                src = by_cat[p][j]["palabrasclave"] if j < i else "@"
                e["kw"] = src.split("|") if not src.startswith("@") else []
            else:
                e["kw"] = cell.split("|")

    rep.section("Per category")
    totals = Counter()
    typical_total = typical_majority = 0
    for p, (name, n, dom, wa, ub, rd, ig, kw, typical) in enumerate(CATEGORIES):
        es = by_cat[p]
        print("  -- %d %s" % (p, name))
        rep.figure("entries", len(es), n)
        for flag, target in zip(FLAGS, (dom, wa, ub, rd, ig)):
            count = sum(1 for e in es if e[flag] == "1")
            totals[flag] += count
            rep.figure(flag, count, target)
        kws = sum(len(e["kw"]) for e in es)
        totals["kw"] += kws
        rep.figure("keywords", kws, kw)
        for t in typical:
            carriers = sum(1 for e in es if t in e["kw"])
            typical_total += 1
            if carriers * 2 > len(es):
                typical_majority += 1
            rep.figure("entries carrying typical keyword %r (at least one)" % t,
                       "%d/%d" % (carriers, len(es)) if carriers else "none",
                       "%d/%d" % (carriers, len(es)) if carriers else "1+")

    rep.section("Fixed keyword groups")
    rep.figure("RESTAURANTES entries with \"restaurante\" and \"restaurantes\"",
               sum(1 for e in by_cat[0] if "restaurante" in e["kw"] and "restaurantes" in e["kw"]), 26)
    rep.figure("DROGUERÍAS entries with \"droguería\", \"droguerías\", \"medicamentos\"",
               sum(1 for e in by_cat[5]
                   if all(k in e["kw"] for k in ("droguería", "droguerías", "medicamentos"))), 3)
    rep.figure("LICORERÍAS entries beginning \"licorerías\", \"licorería\", \"licorera\"",
               sum(1 for e in by_cat[22] if e["kw"][:3] == ["licorerías", "licorería", "licorera"]), 3)
    rep.figure("CUIDADO PERSONAL entries ending \"peluquería\", \"spa\"",
               sum(1 for e in by_cat[16] if e["kw"][-2:] == ["peluquería", "spa"]), 2)
    rep.figure("typical keywords carried by the greater part of their category",
               typical_majority * 2 > typical_total, True)
    print("       (%d of %d typical keywords)" % (typical_majority, typical_total))

    rep.section("Totals")
    for flag, target in zip(FLAGS, (162, 187, 57, 79, 27)):
        rep.figure(flag, totals[flag], target)
    rep.figure("keywords", totals["kw"], 1461)

    # ---------------------------------------------------------------- names
    rep.section("Names and repeated businesses")
    lengths = [len(e["nombre"]) for e in body]
    rep.figure("shortest name", min(lengths), 4)
    rep.figure("longest name", max(lengths), 29)
    groups = defaultdict(list)
    for e, p in zip(body, ints):
        groups[e["nombre"]].append((p, e))
    folded = Counter(e["nombre"].lower() for e in body)
    rep.figure("names that repeat only when capitals are ignored",
               sum(1 for v in folded.values() if v > 1) - sum(1 for v in groups.values() if len(v) > 1), 0)
    two = three = branches = other = involved = 0
    for name, items in groups.items():
        if len(items) < 2:
            continue
        involved += len(items)
        cats = Counter(p for p, _ in items)
        if len(items) == 2 and len(cats) == 2:
            two += 1
        elif len(items) == 3 and len(cats) == 3:
            three += 1
        elif len(items) == 2 and len(cats) == 1 and items[0][1]["direccion"] != items[1][1]["direccion"]:
            branches += 1
        else:
            other += 1
    rep.figure("businesses listed in two categories", two, 6)
    rep.figure("businesses listed in three categories", three, 2)
    rep.figure("businesses twice in one category at different addresses", branches, 3)
    rep.figure("other repetitions", other, 0)
    rep.figure("entries involved in repetitions", involved, 24)

    # ------------------------------------------------------------ addresses
    rep.section("Addresses")
    addresses = [e["direccion"] for e in body]
    rep.figure("empty addresses", addresses.count(""), 0)
    rep.figure("\"No aplica\" addresses (any trailing space)",
               sum(1 for a in addresses if a.rstrip(" ") == NO_ADDRESS), 43)
    rep.figure("of them with a trailing space", addresses.count(NO_ADDRESS + " "), 1)
    street = [a for a in addresses if a.rstrip(" ") != NO_ADDRESS]
    for start in ADDRESS_STARTS:
        print("       addresses beginning %-9r %d" % (start, sum(1 for a in street if a.startswith(start))))
    rep.figure("addresses beginning \"Cll\" or \"Cra\" (most)",
               sum(1 for a in street if a.startswith(("Cll ", "Cra "))) * 2 > len(street), True)
    rep.figure("\"Calle\", \"Carrera\" and \"Km\" addresses present (some of each)",
               all(any(a.startswith(s) for a in street) for s in ("Calle ", "Carrera ", "Km ")), True)
    rep.figure("other addresses not in street style",
               sum(1 for a in street if not a.startswith(tuple(ADDRESS_STARTS))), 0)

    # --------------------------------------------------------------- phones
    rep.section("Phone numbers")

    def phone_form(n):
        if MOBILE.fullmatch(n):
            return "mobile"
        if TOLL_FREE.fullmatch(n):
            return "toll-free"
        if LANDLINE.fullmatch(n):
            return "landline"
        if ELEVEN_DIGITS.fullmatch(n):
            return "eleven digits"
        if SPACE_INSIDE.fullmatch(n):
            return "space inside"
        if SPACE_AT_END.fullmatch(n):
            return "space at the end"
        return "other"

    forms = Counter(phone_form(e["numerotelefono"]) for e in body)
    rep.figure("ten-digit mobile numbers beginning with 3", forms["mobile"], 198)
    rep.figure("twelve-digit toll-free numbers 018000...", forms["toll-free"], 10)
    rep.figure("ten-digit landline numbers beginning with 0", forms["landline"], 3)
    rep.figure("irregular numbers (eleven digits, stray space)",
               forms["eleven digits"] + forms["space inside"] + forms["space at the end"], 5)
    rep.figure("numbers of no known form", forms["other"], 0)

    rep.figure("WhatsApp number same text as phone number",
               sum(1 for e in body if e["telefonowhatsapp"] == e["numerotelefono"]), 209)
    empty_wa = [e for e in body if e["telefonowhatsapp"] == ""]
    rep.figure("empty WhatsApp numbers", len(empty_wa), 2)
    rep.figure("empty WhatsApp numbers with the flag clear",
               sum(1 for e in empty_wa if e["whatsapp"] == "0"), 2)
    wa = [e for e in body if e["whatsapp"] == "1"]
    waforms = Counter(phone_form(e["telefonowhatsapp"]) for e in wa)
    rep.figure("WhatsApp entries with a plain ten-digit mobile", waforms["mobile"], 183)
    rep.figure("WhatsApp entries with an irregular number",
               waforms["eleven digits"] + waforms["space inside"] + waforms["space at the end"], 4)
    rep.figure("WhatsApp irregular forms present (eleven, inside, end)",
               all(waforms[k] > 0 for k in ("eleven digits", "space inside", "space at the end")), True)

    # --------------------------------------------------------- descriptions
    rep.section("Descriptions")
    descs = [e["descripcion"] for e in body]
    dl = [len(d) for d in descs]
    rep.figure("shortest description (characters)", min(dl), 18)
    rep.figure("longest description (characters)", max(dl), 358)
    rep.figure("average description length, rounded", round(sum(dl) / len(dl)), 94)
    print("       (average %.2f)" % (sum(dl) / len(dl)))
    rep.figure("descriptions with line breaks", sum(1 for d in descs if "\n" in d), 75)
    rep.figure("descriptions with a line \"Número 2: \" and a number",
               sum(1 for d in descs
                   if any(re.fullmatch(r"Número 2: \d{10}", line) for line in d.split("\n")[1:])), 58)
    rep.figure("descriptions mentioning \"Número 2\" at all",
               sum(1 for d in descs if "Número 2" in d), 58)
    rep.figure("descriptions beginning \"Horario de atención\"",
               sum(1 for d in descs if d.startswith("Horario de atención")), 14)
    rep.figure("descriptions holding a link",
               sum(1 for d in descs if re.search(r"https?:|www\.|\.com|\.co\b|facebook|instagram", d, re.I)), 0)
    rep.figure("descriptions with leading/trailing white space or empty lines",
               sum(1 for d in descs if d != d.strip() or "\n\n" in d), 0)

    # ------------------------------------------------------ delivery notes
    rep.section("Delivery notes")
    notes = Counter(e["textodomicilio"] for e in body)
    for note, target in (("Sí", 154), ("sí", 6), ("Si", 2), ("No", 24),
                         ("No aplica", 16), ("No Aplica", 13), ("", 1)):
        rep.figure("note %r" % note, notes[note], target)
    rep.figure("other notes", sum(v for k, v in notes.items() if k not in YES_NOTES + NO_NOTES), 0)
    rep.figure("flag set exactly when the note says yes",
               sum(1 for e in body if (e["domicilio"] == "1") == (e["textodomicilio"] in YES_NOTES)), 216)

    # --------------------------------------------------------------- links
    rep.section("Map links")
    ub = [e for e in body if e["ubicacion"] == "1"]
    rep.figure("location entries with a link to a named place",
               sum(1 for e in ub if MAPS_PLACE.fullmatch(e["direccionmaps"])), 56)
    rep.figure("location entries with a link to a map position",
               sum(1 for e in ub if MAPS_POSITION.fullmatch(e["direccionmaps"])), 1)
    rep.figure("empty map links", sum(1 for e in body if e["direccionmaps"] == ""), 158)
    rep.figure("Facebook link in the map field, flag clear",
               sum(1 for e in body if e["ubicacion"] == "0" and FACEBOOK.fullmatch(e["direccionmaps"])), 1)
    rep.figure("map links with the flag clear that are not that one",
               sum(1 for e in body if e["ubicacion"] == "0" and e["direccionmaps"] != ""
                   and not FACEBOOK.fullmatch(e["direccionmaps"])), 0)

    rep.section("Social links")
    rep.figure("entries with both redes and instagram",
               sum(1 for e in body if e["redes"] == "1" and e["instagram"] == "1"), 0)
    rd = [e["direccionredes"] for e in body if e["redes"] == "1"]
    rep.figure("redes: Facebook page links", sum(1 for l in rd if FACEBOOK.fullmatch(l)), 76)
    rep.figure("redes: business web site links",
               sum(1 for l in rd if WEB_SITE.fullmatch(l)), 1)
    rep.figure("redes: web addresses without scheme",
               sum(1 for l in rd if WEB_NO_SCHEME.fullmatch(l)), 1)
    rep.figure("redes: empty links", rd.count(""), 1)
    ig = [e["direccionredes"] for e in body if e["instagram"] == "1"]
    rep.figure("instagram: profile links (leading space allowed)",
               sum(1 for l in ig if INSTAGRAM.fullmatch(l.lstrip(" "))), 27)
    rep.figure("instagram: links with a leading space",
               sum(1 for l in ig if l.startswith(" ") and INSTAGRAM.fullmatch(l.lstrip(" "))), 1)
    none = [e["direccionredes"] for e in body if e["redes"] == "0" and e["instagram"] == "0"]
    rep.figure("neither flag: empty links", none.count(""), 109)
    rep.figure("neither flag: Facebook links never offered",
               sum(1 for l in none if FACEBOOK.fullmatch(l)), 1)

    # ------------------------------------------------------------- keywords
    rep.section("Keywords")
    lists = [e["kw"] for e in body]
    every = [k for l in lists for k in l]
    rep.figure("keywords in all", len(every), 1461)
    rep.figure("fewest keywords of an entry", min(len(l) for l in lists), 1)
    rep.figure("most keywords of an entry", max(len(l) for l in lists), 24)
    rep.figure("average keywords per entry", "%.2f" % (len(every) / len(lists)), "6.76")
    rep.figure("different keywords, capitals ignored", len(set(k.lower() for k in every)), 742)
    rep.figure("entries with the category's display name in lower case",
               sum(1 for e, p in zip(body, ints) if CATEGORIES[p][0].lower() in e["kw"]), 131)
    rep.figure("entries with the display name in other capitals only",
               sum(1 for e, p in zip(body, ints)
                   if CATEGORIES[p][0].lower() not in e["kw"]
                   and CATEGORIES[p][0].lower() in [k.lower() for k in e["kw"]]), 0)
    rep.figure("entries with the business name as a whole keyword",
               sum(1 for e in body if e["nombre"].lower() in [k.lower() for k in e["kw"]]), 153)
    name_kw = [k for e in body for k in e["kw"] if k.lower() == e["nombre"].lower()]
    rep.figure("of those name keywords, the lower-case ones are most",
               sum(1 for k in name_kw if k == k.lower()) * 2 > len(name_kw), True)
    caps = [k for k in every if k != k.lower()]
    rep.figure("keywords with capitals", len(caps), 117)
    rep.figure("entries with keywords with capitals",
               sum(1 for l in lists if any(k != k.lower() for k in l)), 80)
    rep.figure("keywords of several words", sum(1 for k in every if len(k.split()) > 1), 506)
    rep.figure("keywords with accented letters",
               sum(1 for k in every if any(c in ACCENTED for c in k)), 312)

    def accent_pair(l):
        seen = defaultdict(set)
        for k in l:
            seen[k.lower().translate(STRIP_ACCENTS)].add(k.lower())
        return any(len(v) > 1 for v in seen.values())

    rep.figure("entries listing a word with and without its accent",
               sum(1 for l in lists if accent_pair(l)), 8)
    rep.figure("empty keywords", every.count(""), 1)
    rep.figure("keywords with a leading or trailing space",
               sum(1 for k in every if k != "" and k != k.strip(" ")), 11)
    rep.figure("keywords with a double space inside",
               sum(1 for k in every if "  " in k.strip(" ")), 1)
    rep.figure("keywords with other white space (tabs, line breaks)",
               sum(1 for k in every if re.search(r"[^\S ]", k)), 0)
    dup = [l for l in lists if len(set(k.lower() for k in l)) < len(l)]
    rep.figure("entries carrying a keyword twice", len(dup), 6)
    rep.figure("of them: one keyword, exactly twice, same text",
               sum(1 for l in dup
                   if sorted(Counter(l).values())[-1] == 2
                   and sum(1 for v in Counter(l).values() if v > 1) == 1
                   and len(set(l)) == len(l) - 1
                   and len(set(k.lower() for k in l)) == len(l) - 1), 6)

    rep.section("Shared keyword list")
    rep.figure("cells \"@N\" (list shared with an earlier entry)", len(shared_cells), 1)
    ok = False
    if len(shared_cells) == 1:
        p, i, j = shared_cells[0]
        a, b = by_cat[p][j], by_cat[p][i]
        ok = (p == 3 and j < i and not a["palabrasclave"].startswith("@")
              and a["nombre"] == b["nombre"] and a["direccion"] != b["direccion"])
    rep.figure("shared by two branches of one SUPERMERCADOS business", ok, True)

    print()
    if rep.failures:
        print("%d figure(s) differ" % rep.failures)
        return 1
    print("all figures match")
    return 0


if __name__ == "__main__":
    sys.exit(main())
