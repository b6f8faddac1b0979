namespace Electoral.Packages;

/// <summary>The program's words in each language, by word identifier.</summary>
internal static class StringTable
{
    public static readonly string[] Languages = { "en", "es", "fr" };

    /// <summary>Word identifier -> texts in the order of <see cref="Languages"/>; null where a language has none.</summary>
    public static readonly Dictionary<string, string?[]> Words = new(StringComparer.Ordinal)
    {
        ["ad_break"] = new[] { "Ad break", "Anuncio", "Pub" },
        ["reset"] = new[] { "Reset", "Reiniciar", "Effacer" },
        ["resetting"] = new[] { "Resetting...", "Reiniciando...", "Effacement..." },
        ["overlay_title"] = new[] { "Time for a short break", "Una pausa breve", "Une petite pause" },
        ["overlay_body"] = new[] { "A short message from us keeps every map free.", "Un breve mensaje nuestro mantiene gratis todos los mapas.", "Un court message de notre part garde toutes les cartes gratuites." },
        ["watch_ad"] = new[] { "Watch now", "Ver ahora", "Regarder" },
        ["bonus_video"] = new[] { "Video: +2 min", "Vídeo: +2 min", "Vidéo : +2 min" },
        ["later"] = new[] { "Later", "Más tarde", "Plus tard" },
        ["more_maps"] = new[] { "More maps", "Más mapas", "Plus de cartes" },
        ["close"] = new[] { "Close", "Cerrar", "Fermer" },
        ["house_ad"] = new[] { "FROM THE MAKERS OF ELECTORAL MAP", "DE LOS CREADORES DE ELECTORAL MAP", "PAR LES CRÉATEURS D'ELECTORAL MAP" },
        ["close_in"] = new[] { "You can close this in {0}", "Podrás cerrar en {0}", "Fermeture possible dans {0}" },
        ["promo_title"] = new[] { "More maps to explore", "Más mapas para explorar", "D'autres cartes à explorer" },
        ["promo_body"] = new[] { "Replay any election since 1964: every state fills in with the real result.", "Revive cualquier elección desde 1964: cada estado se llena con el resultado real.", "Rejouez toute élection depuis 1964 : chaque État prend le vrai résultat." },
        ["rate_title"] = new[] { "Enjoying Electoral Map?", "¿Te gusta Electoral Map?", "Electoral Map vous plaît ?" },
        ["rate_body"] = new[] { "A rating tells us the maps are worth keeping up to date.", "Una valoración nos dice que vale la pena mantener los mapas al día.", "Une note nous dit que les cartes méritent d'être tenues à jour." },
        ["rate"] = new[] { "Rate", "Valorar", "Noter" },
        ["never"] = new[] { "Never", "Nunca", "Jamais" },
        // Menu words: English is the scene's own text.
        ["menu_subtitle"] = new[] { null, "Construye tu camino a 270, o revive cualquier elección desde 1964", "Tracez votre chemin vers 270, ou rejouez toute élection depuis 1964" },
        ["menu_current"] = new[] { null, "Mapa 2024  -  haz tu predicción", "Carte 2024  -  faites votre pronostic" },
        ["menu_history"] = new[] { null, "MAPAS HISTÓRICOS", "CARTES HISTORIQUES" },
        ["menu_privacy"] = new[] { null, "Privacidad", "Confidentialité" },
        ["menu_quit"] = new[] { null, "Pulsa Esc para salir", "Échap pour quitter" },
        // The prediction map's tools and messages.
        ["undo"] = new[] { "Undo", "Deshacer", "Annuler" },
        ["redo"] = new[] { "Redo", "Rehacer", "Rétablir" },
        ["copy_code"] = new[] { "Copy code", "Copiar código", "Copier le code" },
        ["paste_code"] = new[] { "Paste code", "Pegar código", "Coller le code" },
        ["nothing_to_undo"] = new[] { "Nothing to undo", "Nada que deshacer", "Rien à annuler" },
        ["nothing_to_redo"] = new[] { "Nothing to redo", "Nada que rehacer", "Rien à rétablir" },
        ["code_copied"] = new[] { "Map code {0} copied", "Código del mapa {0} copiado", "Code de la carte {0} copié" },
        ["code_pasted"] = new[] { "Map code opened: {0}", "Código de mapa abierto: {0}", "Code de carte ouvert : {0}" },
        ["code_refused"] = new[] { "The clipboard holds no usable map code: {0}", "El portapapeles no tiene un código de mapa válido: {0}", "Le presse-papiers ne contient pas de code de carte utilisable : {0}" },
        ["save_failed"] = new[] { "Not saved: {0}", "No guardado: {0}", "Non enregistré : {0}" },
        // Hover cards and banners.
        ["district_name"] = new[] { "{0} {1} district", "{0}, distrito {1}", "{0}, {1} circonscription" },
        ["hover_details"] = new[] { "{0} electoral votes · {1}", "{0} votos electorales · {1}", "{0} grands électeurs · {1}" },
        ["held_democrat"] = new[] { "Democrat", "Demócrata", "Démocrate" },
        ["held_republican"] = new[] { "Republican", "Republicano", "Républicain" },
        ["held_third_party"] = new[] { "Third party", "Tercer partido", "Tiers parti" },
        ["held_nobody"] = new[] { "Undecided", "Sin decidir", "Indécis" },
        ["democrat_wins"] = new[] { "Democrat wins {0}-{1}", "Gana el demócrata {0}-{1}", "Victoire démocrate {0}-{1}" },
        ["republican_wins"] = new[] { "Republican wins {0}-{1}", "Gana el republicano {0}-{1}", "Victoire républicaine {0}-{1}" },
        ["paths_title"] = new[] { "Paths to 270", "Caminos a 270", "Chemins vers 270" },
        ["paths_tie"] = new[] { "Tie 269-269", "Empate 269-269", "Égalité 269-269" },
        ["paths_all"] = new[] { "of {0} ways", "de {0} formas", "sur {0} possibilités" },
        ["tie_headline"] = new[] { "269-269: a tie", "269-269: empate", "269-269 : égalité" },
        ["tie_body"] = new[] {
            "The House chooses the President, one vote per state delegation (26 needed); the Senate chooses the Vice President.",
            "La Cámara elige al presidente, un voto por delegación estatal (hacen falta 26); el Senado elige al vicepresidente.",
            "La Chambre élit le président, une voix par délégation d'État (26 requises) ; le Sénat élit le vice-président." },
        // History maps: which votes they count with, the switch between the two views, the popular vote.
        ["votes_today"] = new[] { "Counted with today's electoral votes", "Contado con los votos electorales de hoy", "Compté avec les grands électeurs d'aujourd'hui" },
        ["votes_year"] = new[] { "Counted with {0}'s electoral votes ({1} census)", "Contado con los votos electorales de {0} (censo de {1})", "Compté avec les grands électeurs de {0} (recensement de {1})" },
        ["use_votes_today"] = new[] { "Use today's votes", "Usar los votos de hoy", "Électeurs d'aujourd'hui" },
        ["use_votes_year"] = new[] { "Use {0}'s votes", "Usar los votos de {0}", "Électeurs de {0}" },
        ["popular_vote"] = new[] { "Popular vote: {0}", "Voto popular: {0}", "Vote populaire : {0}" },
        // The map's line of the votes no party button counts: third party and undecided, and the register's Grey counter.
        ["other_votes"] = new[] { "Third party {0}  ·  Undecided {1}", "Terceros {0}  ·  Indecisos {1}", "Tiers {0}  ·  Indécis {1}" },
        ["grey_counter"] = new[] { "Grey counter", "Contador gris", "Compteur gris" },
        // The map's keyboard: the Fit button and the keys list.
        ["fit"] = new[] { "Fit", "Ajustar", "Ajuster" },
        ["keys_title"] = new[] { "Keyboard", "Teclado", "Clavier" },
        ["keys_parties_key"] = new[] { "1  2  3", "1  2  3", "1  2  3" },
        ["keys_parties"] = new[] { "Democrat, Republican, third party", "Demócrata, Republicano, tercer partido", "Démocrate, Républicain, tiers parti" },
        ["keys_pan_key"] = new[] { "Arrow keys", "Flechas", "Flèches" },
        ["keys_pan"] = new[] { "move the map", "mover el mapa", "déplacer la carte" },
        ["keys_zoom_key"] = new[] { "+  -", "+  -", "+  -" },
        ["keys_zoom"] = new[] { "zoom in, zoom out", "acercar, alejar", "zoom avant, zoom arrière" },
        ["keys_fit_key"] = new[] { "0  or  Home", "0  o  Inicio", "0  ou  Début" },
        ["keys_fit"] = new[] { "the whole map (as the Fit button)", "el mapa entero (como el botón Ajustar)", "la carte entière (comme le bouton Ajuster)" },
        ["keys_help_key"] = new[] { "?", "?", "?" },
        ["keys_help"] = new[] { "this list", "esta lista", "cette liste" },
        ["keys_escape_key"] = new[] { "Esc", "Esc", "Échap" },
        ["keys_escape"] = new[] { "close a panel, else back to the menu", "cerrar un panel, si no volver al menú", "fermer un panneau, sinon retour au menu" },
    };
}
