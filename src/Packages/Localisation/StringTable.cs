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
        // History maps: which votes they count with, the switch between the two views, the popular vote.
        ["votes_today"] = new[] { "Counted with today's electoral votes", "Contado con los votos electorales de hoy", "Compté avec les grands électeurs d'aujourd'hui" },
        ["votes_year"] = new[] { "Counted with {0}'s electoral votes ({1} census)", "Contado con los votos electorales de {0} (censo de {1})", "Compté avec les grands électeurs de {0} (recensement de {1})" },
        ["use_votes_today"] = new[] { "Use today's votes", "Usar los votos de hoy", "Électeurs d'aujourd'hui" },
        ["use_votes_year"] = new[] { "Use {0}'s votes", "Usar los votos de {0}", "Électeurs de {0}" },
        ["popular_vote"] = new[] { "Popular vote: {0}", "Voto popular: {0}", "Vote populaire : {0}" },
        // The map's line of the votes no party button counts: third party and undecided, and the register's Grey counter.
        ["other_votes"] = new[] { "Third party {0}  ·  Undecided {1}", "Terceros {0}  ·  Indecisos {1}", "Tiers {0}  ·  Indécis {1}" },
        ["grey_counter"] = new[] { "Grey counter", "Contador gris", "Compteur gris" },
    };
}
