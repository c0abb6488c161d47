/*
 * Holds the text of seven articles as constant data compiled into the program, so reading them
 * needs no file, network or parsing step. A static list is filled once, when the class is first
 * initialised, with immutable records that each pair a picture number with a section title, a
 * heading and a body. The byline is a separate constant and not a field of the record, so code
 * that shows an article has to take it from the class and combine it with the record itself.
 * Nothing here formats or selects text: line breaks are already inside the strings, and a reader
 * gets them by position or by enumerating the list.
 */
namespace Velmora.App.Articles;

/// <summary>The town's articles as the app ships them, in display order.</summary>
/// <remarks>
/// Paragraphs inside a body are separated by "\n \n": a line break, a line holding a single
/// space, and another line break.
/// </remarks>
public static class TextosArticulos
{
    /// <summary>Byline shared by every article: author on the first line, date (dd / mm / yyyy) on the second.</summary>
    public const string Firma = "Por: Julián Andrés Hoyos Betancur\n21 / 04 / 2026";

    /// <summary>
    /// Position and picture number are independent: the second entry (index 1) has Imagen 4, while
    /// indexes 0, 3 and 6 share Imagen 0, so the number cannot serve as a unique key or an index
    /// into this list. Each body is one string joined from literals; every paragraph but the last
    /// ends with the separator, and without it two paragraphs would run together. Facts recur
    /// between bodies and must be changed together: the founding year 1868 appears in the origin
    /// and church articles, and the flag article's 1968 is its centenary (1868 + 100).
    /// </summary>
    public static readonly IReadOnlyList<TextoArticulo> Todos = new TextoArticulo[]
    {
        new(0, "VELMORA", "ALGUNOS DATOS CURIOSOS SOBRE VELMORA",
            "Velmora es un pequeño municipio cafetero recostado sobre la cordillera, a unos 1.650 metros sobre el nivel del mar. Sus calles empinadas, sus casas de bahareque con balcones de colores y el aroma a café recién tostado que sale de las trilladoras sorprenden a quien llega por primera vez.\n \n" +
            "¿Sabía usted que en Velmora no hay un solo semáforo, pero sí más de treinta fondas camineras repartidas por sus veredas? ¿O que el guayacán amarillo más grande del parque principal fue sembrado el mismo año de la fundación? Estas y otras curiosidades forman parte de la identidad de los velmoreños, que cuentan su historia con orgullo a los forasteros.\n \n" +
            "En esta serie de artículos le contamos lo esencial sobre el municipio: el cultivo del café, su principal industria y motor de la economía local; su población y la manera de ser de su gente; el origen de su nombre y la historia de su fundación, y el significado de los colores y del emblema de su bandera. ¡Acompáñenos a conocer Velmora!"),

        new(4, "VELMORA", "EL CAFÉ, MOTOR DE LA ECONOMÍA DE VELMORA",
            "El café es la principal industria de Velmora y la base de su economía desde finales del siglo XIX. Las laderas que rodean el casco urbano, con suelos de origen volcánico, lluvias bien repartidas y temperaturas templadas, ofrecen condiciones ideales para cultivar un grano suave, de acidez media y notas dulces, que ha ganado reconocimiento en concursos regionales.\n \n" +
            "En el municipio hay cerca de mil doscientas fincas cafeteras, en su mayoría pequeñas propiedades familiares de menos de cinco hectáreas. Entre los cafetales crecen el plátano y el guamo, que dan sombra a las plantas jóvenes, junto con cultivos de yuca, fríjol y cítricos que completan el sustento de los hogares campesinos.\n \n" +
            "La cosecha principal va de octubre a diciembre, y la traviesa, más pequeña, llega entre abril y junio. En esas semanas cientos de recolectores recorren las veredas y el pueblo se llena de movimiento: las chivas bajan cargadas de bultos de café pergamino hacia la cooperativa, donde el grano se pesa, se clasifica y se paga a los caficultores.\n \n" +
            "En los últimos años varias familias se han dedicado a los cafés especiales y al tostado local, y algunas fincas abren sus puertas a los visitantes que quieren conocer el proceso, desde la semilla hasta la taza."),

        new(2, "VELMORA", "POBLACIÓN Y GENTE DE VELMORA",
            "Según el último censo, Velmora tiene alrededor de 14.300 habitantes. Un poco más de la mitad vive en el casco urbano, organizado en once barrios alrededor del parque principal, y el resto reside en las veintiséis veredas del campo, donde la vida gira en torno a las fincas cafeteras y a las pequeñas escuelas rurales.\n \n" +
            "Los habitantes reciben el gentilicio de velmoreños. En su mayoría descienden de las familias arrieras que llegaron en el siglo XIX, y conservan de ellas el acento paisa, la devoción religiosa, el gusto por la música de cuerda y una hospitalidad que se nota en cada tinto ofrecido al visitante.\n \n" +
            "La población es joven: cerca de una cuarta parte tiene menos de dieciocho años. Buena parte de los bachilleres sale a estudiar a la capital del departamento, pero cada vez más regresan para trabajar en las fincas familiares, en el comercio o en los emprendimientos turísticos que han surgido en el pueblo.\n \n" +
            "En diciembre y durante las fiestas patronales, el número de habitantes casi se duplica con la llegada de los hijos ausentes, que regresan para reencontrarse con sus familias y con sus raíces."),

        new(0, "VELMORA", "ORIGEN DE SU NOMBRE Y FUNDACIÓN",
            "Velmora fue fundada el 3 de mayo de 1868, día de la Santa Cruz, por un grupo de colonos que venían del norte en plena colonización antioqueña. Los encabezaba don Eusebio Londoño Arango, un arriero y comerciante que había recorrido estas montañas en busca de tierras baldías aptas para el cultivo.\n \n" +
            "Cuenta la tradición que los colonos acamparon en una vega amplia a orillas del río Sanmiel, cubierta de matas de mora silvestre. Los arrieros empezaron a llamar al sitio «la Vega de las Moras» y, con el paso del tiempo y la costumbre de hablar deprisa, el nombre se fue acortando, primero a «Vegamora» y luego a Velmora.\n \n" +
            "Los primeros pobladores trazaron la plaza y las calles en cuadrícula, levantaron una capilla de bahareque y repartieron solares entre las familias recién llegadas. En 1887 el caserío fue elevado a la categoría de corregimiento y en 1911 se convirtió oficialmente en municipio.\n \n" +
            "Todavía hoy, en el Parque de los Fundadores, una placa de piedra recuerda los nombres de las diecisiete familias pioneras, y cada 3 de mayo el pueblo celebra su aniversario con desfiles, música y una misa en la iglesia principal."),

        new(3, "VELMORA", "SIGNIFICADO DE LA BANDERA DE VELMORA",
            "La bandera de Velmora fue adoptada por el Concejo Municipal en 1968, con motivo del primer centenario de la fundación. Está formada por tres franjas horizontales de igual tamaño: verde en la parte superior, blanca en el centro y amarilla en la parte inferior, con el emblema del municipio en el medio.\n \n" +
            "El verde representa las montañas y los cafetales que cubren las laderas, así como la esperanza de una gente que vive del campo. El blanco simboliza la paz, la honradez de los velmoreños y la neblina que cada mañana sube desde el río Sanmiel. El amarillo evoca la riqueza de la tierra, el sol que madura los frutos y la prosperidad que trajo el café.\n \n" +
            "Sobre la franja blanca aparece el emblema: una rama de cafeto con sus frutos rojos, cruzada con un racimo de plátano, delante de la silueta del cerro La Campana, que vigila el pueblo desde el oriente. Debajo, una cinta lleva el lema «Trabajo, fe y tierra».\n \n" +
            "La bandera ondea en la alcaldía y en las escuelas, adorna las fincas durante las fiestas y es protagonista de los desfiles de cada aniversario."),

        new(1, "VELMORA TURISMO", "TEMPLO DE NUESTRA SEÑORA DE LAS MERCEDES",
            "La iglesia de Nuestra Señora de las Mercedes es el edificio más emblemático de Velmora y el punto de referencia de todo visitante. Se levanta en el costado oriental del Parque de los Fundadores, en el mismo lugar donde los colonos construyeron en 1868 una humilde capilla de bahareque con techo de paja.\n \n" +
            "El templo actual se empezó a construir en 1921, después de que un temblor dañara la antigua iglesia, y se terminó en 1934 gracias a los aportes de los caficultores, que donaban una arroba de café por cada cosecha. Es de estilo neogótico, con fachada blanca, dos torres gemelas de treinta metros y un reloj que todavía marca las horas para todo el pueblo.\n \n" +
            "En su interior sobresalen los vitrales traídos de Europa, el altar mayor tallado en cedro por artesanos de la región y la imagen de la Virgen de las Mercedes, patrona del municipio.\n \n" +
            "Cada 24 de septiembre, durante las fiestas patronales, la imagen sale en procesión por las calles del centro, acompañada por la banda municipal, las chirimías y cientos de fieles que bajan de todas las veredas. Le recomendamos visitar el templo al atardecer, cuando el sol ilumina los vitrales."),

        new(0, "VELMORA TURISMO", "SITIOS CULTURALES DEL MUNICIPIO",
            "Además de su iglesia, Velmora cuenta con varios espacios donde se conservan y se celebran su historia y sus tradiciones. El más importante es la Casa de la Cultura Rosa Elvira Cardona, que ocupa una casona republicana restaurada a una cuadra del parque. Allí funcionan talleres de música de cuerda, danza, teatro y pintura para niños y adultos, y una sala de exposiciones con fotografías antiguas del pueblo.\n \n" +
            "En el mismo edificio está la Biblioteca Pública Municipal, con más de nueve mil volúmenes, una sala infantil y computadores de acceso gratuito. Los sábados organiza la hora del cuento y, cada año, la Semana del Libro, con visitas de escritores y concursos de poesía entre los estudiantes.\n \n" +
            "El Parque de los Fundadores, corazón del municipio, reúne bajo sus guayacanes y palmas a vecinos y visitantes. A su alrededor se conservan casas de bahareque con balcones de madera, y en el centro se levanta el monumento al arriero.\n \n" +
            "Para completar el recorrido, vale la pena subir al mirador del cerro La Campana, desde donde se ve todo el valle del río Sanmiel, y visitar el Museo del Café, instalado en una antigua trilladora, donde se exhiben herramientas, fotografías y objetos de la época de la colonización."),
    };
}

/// <summary>One article: which picture it shows, its section title, its heading and its body.</summary>
public sealed record TextoArticulo(int Imagen, string Titulo, string Encabezado, string Contenido);
