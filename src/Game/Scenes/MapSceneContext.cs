using Electoral.Engine;
using Electoral.Packages;

namespace Electoral.Game;

/// <summary>What a map scene's builder has made so far, handed to each part that adds its own content.</summary>
public sealed class MapSceneContext
{
    public required Scene Scene { get; init; }

    /// <summary>The election year of a history map, or null for the current-election map.</summary>
    public int? Year { get; init; }

    /// <summary>Which votes the map counts with: always today's on the current-election map.</summary>
    public VoteView View { get; init; }

    /// <summary>Region key to the votes the map counts with (and its labels show).</summary>
    public required IReadOnlyDictionary<string, int> Votes { get; init; }

    public required Camera Camera { get; init; }

    /// <summary>The main canvas (object named "Canvas").</summary>
    public required SceneObject Canvas { get; init; }

    /// <summary>The top bar: the Blue block at the left, the title in the middle, the Red block at the right.</summary>
    public required SceneObject TopBar { get; init; }

    public required SceneObject BlueBlock { get; init; }

    public required SceneObject RedBlock { get; init; }

    public required SceneObject TitleBlock { get; init; }

    /// <summary>The bottom bar holding the party buttons and the tool buttons.</summary>
    public required SceneObject BottomBar { get; init; }

    /// <summary>A canvas drawn above the main one, for popups, the advert overlay and full-screen cards.</summary>
    public required SceneObject PopupCanvas { get; init; }

    public required SceneObject MapRoot { get; init; }

    public required IReadOnlyList<clickit> Tiles { get; init; }

    public required UiLabel BlueScore { get; init; }

    public required UiLabel RedScore { get; init; }

    public required UiLabel Facts { get; init; }

    public required ParticleSystem BlueConfetti { get; init; }

    public required ParticleSystem RedConfetti { get; init; }

    public required ParticleSystem Fireworks { get; init; }

    /// <summary>The object that holds the scene-level helpers (scriptholder, navigate, picker, privacy policy).</summary>
    public required SceneObject Holder { get; init; }
}
