namespace Electoral.Engine;

/// <summary>A label whose text changed, and the text it showed before the first of those changes.</summary>
public readonly record struct LabelTextChange(UiLabel Label, string Before);

/// <summary>
/// The labels whose text changed since the host last drew, so that a frame in which nothing else changed can be
/// redrawn only where those labels are. Every text change still counts in <see cref="Runtime.VisualVersion"/>; the
/// log only tells whether all the changes since a version were text changes, and of which labels.
/// </summary>
public sealed class TextChangeLog
{
    /// <summary>More changed labels than this and the host draws the whole frame.</summary>
    public const int MaxLabels = 8;

    private readonly List<LabelTextChange> changes = new(MaxLabels);
    private long count;
    private long since;
    private bool overflow;

    /// <summary>The labels changed since <see cref="Reset"/>, each with its text at that time.</summary>
    public IReadOnlyList<LabelTextChange> Changes => changes;

    /// <summary>True when every visible change between the reset and <paramref name="version"/> was a label's text.</summary>
    public bool OnlyTextChanged(long version) => !overflow && version - since == count;

    /// <summary>Forgets the changes; <paramref name="version"/> is the runtime's version the host has just drawn.</summary>
    public void Reset(long version)
    {
        changes.Clear();
        count = 0;
        overflow = false;
        since = version;
    }

    /// <summary>
    /// Another scene was loaded: its frame is drawn whole, and the labels of the scene that ended are let go, so a
    /// host that has not drawn since (or never draws) keeps none of them alive.
    /// </summary>
    internal void SceneChanged()
    {
        changes.Clear();
        overflow = true;
    }

    internal void Add(UiLabel label, string before)
    {
        count++;
        for (int i = 0; i < changes.Count; i++)
            if (ReferenceEquals(changes[i].Label, label)) return;
        if (changes.Count == MaxLabels) overflow = true;
        else changes.Add(new LabelTextChange(label, before));
    }
}
