/*
 * Adds one faulty talk file to a copy of the whole content pack and expects ContentCheck to report
 * its five faults in order, with nothing said about the rest of the pack.
 */
using System.Text.Json.Nodes;
using Kuon.Data.Master;
using Kuon.Engine.UI;

namespace Kuon.Tests.Data.Master;

public class TalkFileCheckTests
{
    [Fact]
    public void A_talk_file_must_hold_every_line_voice_and_clip_it_names()
    {
        using var copy = new TempContent(TempContent.PackRoot);
        copy.Write("Assets/TalkInfo(test-1)", """
        {
          "Talk": [ { "identifier": "Main", "type": "Main", "keyFront": ["A_", "B_"], "keyCount": [2] } ],
          "Voice": [ { "fileName": "v0" } ],
          "Serif": [ { "key": "A_0", "text": "", "voiceId": 0 }, { "key": "A_0", "text": "", "voiceId": 1 } ]
        }
        """);
        // Two prefixes meet one count, so the pairing stops after A_: its count of 2 asks for A_0
        // and A_1, and A_1 is missing. B_ has no count and therefore brings no missing line.
        Assert.Equal([
            "Assets/TalkInfo(test-1).json: sheet Serif, row 1, field key: \"A_0\" occurs twice",
            "Assets/TalkInfo(test-1).json: sheet Serif, row 1, field voiceId: no row 1 in sheet Voice (it has 1)",
            "Assets/TalkInfo(test-1).json: sheet Voice, row 0, field fileName: no clip \"Sound/Voice/v0\" (.ogg, .wav or .mp3)",
            "Assets/TalkInfo(test-1).json: sheet Talk, row 0, field keyCount: 1 counts for 2 key prefixes",
            "Assets/TalkInfo(test-1).json: sheet Talk, row 0, field keyFront[0]: no line \"A_1\" in sheet Serif",
        ], ContentCheck.Run(copy.Root));
    }
}
