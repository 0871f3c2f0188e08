using Kuon.Engine.UI;

namespace Kuon.Data.Master.Checks;

/// <summary>Names the lines whose markup is left open (the rest of the window then runs in one size or on one line) or closes nothing.</summary>
public static class TalkMarkupCheck
{
    public static void Run(string file, TalkInfo talk, Action<string> problem)
    {
        var serif = talk.SerifSheet.Param;
        for (int i = 0; i < serif.Count; i++)
            foreach (var p in RichText.Unbalanced(serif[i].text))
                problem($"{file}: sheet Serif, row {i}, field text: {p}");
    }
}
