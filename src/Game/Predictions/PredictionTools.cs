using System.Globalization;
using Electoral.Packages;

namespace Electoral.Game;

/// <summary>What the prediction map's tool buttons do, each with a short message in the window.</summary>
public sealed class PredictionTools(PredictionKeeper keeper, Notice notice)
{
    private Localisation Words => keeper.Runtime.Service<Localisation>();

    public void Undo()
    {
        if (!keeper.Undo()) notice.Show(Words.Text("nothing_to_undo"));
        else ShowProblem();
    }

    public void Redo()
    {
        if (!keeper.Redo()) notice.Show(Words.Text("nothing_to_redo"));
        else ShowProblem();
    }

    public void CopyCode()
    {
        var code = ShareCode.Encode(PredictionMap.FromRegister());
        keeper.Runtime.Clipboard.SetText(code);
        notice.Show(Format("code_copied", code));
    }

    public void PasteCode()
    {
        var text = keeper.Runtime.Clipboard.GetText();
        if (!ShareCode.TryDecode(text, out var map, out var problem))
        {
            keeper.Runtime.Log.Error("Paste code: " + problem);
            notice.Show(Format("code_refused", problem));
            return;
        }
        keeper.Load(map);
        if (!ShowProblem()) notice.Show(Format("code_pasted", ShareCode.Encode(map)));
    }

    private bool ShowProblem()
    {
        if (keeper.Problem is not { } problem) return false;
        notice.Show(Format("save_failed", problem));
        return true;
    }

    private string Format(string wordId, string value) => string.Format(CultureInfo.InvariantCulture, Words.Text(wordId), value);
}
