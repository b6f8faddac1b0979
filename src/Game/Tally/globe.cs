using Electoral.Engine;

namespace Electoral.Game;

/// <summary>Publishes the scene's four party materials in class-wide slots when the scene starts.</summary>
public sealed class globe : Component
{
    public Material? _BlueState;
    public Material? _RedState;
    public Material? _ThirdPartyState;
    public Material? _Undecided;

    public static Material? BlueState;
    public static Material? RedState;
    public static Material? ThirdParty;
    public static Material? Undecided;
    public static string Candidate1 = "";
    public static string Candidate2 = "";
    public static string Candidate3 = "";
    public static int CAndidate1_VoteCount;
    public static int Candiate2_Votecount;
    public static int Candiate3_Votecount;

    protected override void OnStart()
    {
        BlueState = _BlueState;
        RedState = _RedState;
        ThirdParty = _ThirdPartyState;
        Undecided = _Undecided;
    }
}
