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
        ["promo_body"] = new[] { "Replay any election since 1984: every state fills in with the real result.", "Revive cualquier elección desde 1984: cada estado se llena con el resultado real.", "Rejouez toute élection depuis 1984 : chaque État prend le vrai résultat." },
        ["rate_title"] = new[] { "Enjoying Electoral Map?", "¿Te gusta Electoral Map?", "Electoral Map vous plaît ?" },
        ["rate_body"] = new[] { "A rating tells us the maps are worth keeping up to date.", "Una valoración nos dice que vale la pena mantener los mapas al día.", "Une note nous dit que les cartes méritent d'être tenues à jour." },
        ["rate"] = new[] { "Rate", "Valorar", "Noter" },
        ["never"] = new[] { "Never", "Nunca", "Jamais" },
        // Menu words: English is the scene's own text.
        ["menu_subtitle"] = new[] { null, "Construye tu camino a 270, o revive cualquier elección desde 1984", "Tracez votre chemin vers 270, ou rejouez toute élection depuis 1984" },
        ["menu_current"] = new[] { null, "Mapa 2024  -  haz tu predicción", "Carte 2024  -  faites votre pronostic" },
        ["menu_history"] = new[] { null, "MAPAS HISTÓRICOS", "CARTES HISTORIQUES" },
        ["menu_privacy"] = new[] { null, "Privacidad", "Confidentialité" },
        ["menu_quit"] = new[] { null, "Pulsa Esc para salir", "Échap pour quitter" },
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
