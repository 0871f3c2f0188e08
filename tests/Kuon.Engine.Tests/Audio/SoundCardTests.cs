/*
 * Writes a sample card list to a temporary file and checks that NoSoundCard gives true for the
 * list without cards and false for the other.
 */
using Kuon.Engine.Audio;

namespace Kuon.Engine.Tests.Audio;

public class SoundCardTests
{
    [Theory]
    [InlineData("--- no soundcards ---\n", true)]
    [InlineData(" 0 [PCH            ]: HDA-Intel - HDA Intel PCH\n", false)]
    public void The_kernel_card_list_decides_whether_the_sound_library_is_asked(string cards, bool none)
    {
        var f = Path.GetTempFileName();
        try
        {
            File.WriteAllText(f, cards);
            Assert.Equal(none, AudioDevice.NoSoundCard(f));
        }
        finally { File.Delete(f); }
    }
}
