using Electoral.Engine;

namespace Electoral.Packages;

/// <summary>A component that shows words in the current language; told when the language changes.</summary>
public interface ILocalisable
{
    void Refresh();
}

/// <summary>
/// The current language and the words in it. The choice is kept in the preferences store ("Language") of the data
/// directory. Changing it calls <see cref="ILocalisable.Refresh"/> on every such component of the active scene.
/// </summary>
public sealed class Localisation : IRuntimeService<Localisation>
{
    public const string PreferenceKey = "Language";
    public const string DefaultLanguage = "en";

    private readonly Runtime runtime;
    private readonly List<ILocalisable> refreshing = new();
    private string? language;

    private Localisation(Runtime runtime) => this.runtime = runtime;

    public static Localisation Create(Runtime runtime) => new(runtime);

    public static IReadOnlyList<string> Languages => StringTable.Languages;

    /// <summary>The current language code ("en", "es" or "fr").</summary>
    public string Language
    {
        get
        {
            if (language is null)
            {
                var stored = runtime.Service<PreferenceStore>().Get(PreferenceKey);
                language = stored is not null && IndexOf(stored) >= 0 ? stored : DefaultLanguage;
            }
            return language;
        }
    }

    /// <summary>Switches the language, keeps the choice and refreshes the active scene. Unknown codes are refused.</summary>
    public bool SetLanguage(string code)
    {
        if (IndexOf(code) < 0)
        {
            runtime.Log.Error($"Unknown language \"{code}\"; the language stays {Language}");
            return false;
        }
        language = code;
        runtime.Service<PreferenceStore>().Set(PreferenceKey, code);
        RefreshActiveScene();
        return true;
    }

    /// <summary>The word in the current language, else in English; null when the table has neither.</summary>
    public string? Find(string wordId)
    {
        if (!StringTable.Words.TryGetValue(wordId, out var texts)) return null;
        int index = IndexOf(Language);
        return (index >= 0 ? texts[index] : null) ?? texts[0];
    }

    /// <summary>The word in the current language; the identifier itself when the table lacks it.</summary>
    public string Text(string wordId) => Find(wordId) ?? wordId;

    /// <summary>
    /// The word for a count, with the count written in: "<paramref name="wordId"/>_one" where the language takes the
    /// singular (1 in English and Spanish, 0 and 1 in French), else the word itself; <c>{0}</c> is the count.
    /// </summary>
    public string Count(string wordId, long count, params object[] more)
    {
        var singular = Language == "fr" ? count is 0 or 1 : count == 1;
        var format = (singular ? Find(wordId + "_one") : null) ?? Text(wordId);
        var values = new object[1 + more.Length];
        values[0] = Number(count);
        more.CopyTo(values, 1);
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, values);
    }

    /// <summary>A whole number as the current language writes it on screen (files keep invariant numbers).</summary>
    public string Number(long value) => NumberText.Format(value, Language);

    /// <inheritdoc cref="Number(long)"/>
    public string Number(ulong value) => NumberText.Format(value, Language);

    private static int IndexOf(string code) => Array.IndexOf(StringTable.Languages, code);

    private void RefreshActiveScene()
    {
        if (runtime.ActiveScene is not { } scene) return;
        refreshing.Clear();
        var all = scene.AllComponents;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is ILocalisable l && all[i].Alive) refreshing.Add(l);
        foreach (var item in refreshing)
        {
            try { item.Refresh(); }
            catch (Exception e) { runtime.Log.Error($"Refreshing {item.GetType().Name} for the language {language} failed: {e.Message}"); }
        }
        refreshing.Clear();
    }
}
