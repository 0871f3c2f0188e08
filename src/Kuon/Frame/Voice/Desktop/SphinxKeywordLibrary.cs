/*
 * Spots the keywords of a dictionary in a stream of 16-bit samples and keeps the latest one as a
 * hit. VoiceTriggerStart parses the dictionary, works out a detection exponent for each entry and
 * writes the two files that SphinxDecoder loads. VoiceTriggerProcess collects samples into chunks,
 * feeds them and passes the text heard to Heard; Inject sets the same hit field from a typed
 * number. A hit stays until it is cleared, replaced, or reset by a start or end, so the caller
 * polls it and then clears it.
 */
using System.Globalization;
using System.Text;
using Kuon.Engine.Core;

namespace Kuon.Frame.Voice.Desktop;

/// <summary>
/// The desktop's keyword-spotting library: our dictionary files, spotted by the system's speech decoder.
/// Without the decoder it still starts, so keywords typed in the keyword console reach the app.
/// </summary>
public sealed class SphinxKeywordLibrary : IVoiceTriggerLibrary, IDisposable
{
    private const int Chunk = 160; // 10 ms at 16000 Hz: the decoder's frame

    private SphinxDecoder? decoder;
    private KeywordDictionary? dictionary;
    /// <summary>
    /// Made by the first start, reused by later ones and deleted by Dispose.
    /// </summary>
    private string? folder;
    /// <summary>
    /// Carries an unfinished chunk from one call to the next, as the voice service sends a single
    /// sample per call.
    /// </summary>
    private readonly short[] pending = new short[Chunk];
    private int pendingCount;
    private bool started, paused, saidMissing;
    /// <summary>
    /// 0 means no hit; otherwise the entry's index plus 1, so that index 0 can be told from none.
    /// </summary>
    private int hit;

    /// <summary>The dictionary in use, or null when not started.</summary>
    public KeywordDictionary? Dictionary => started ? dictionary : null;

    /// <summary>Whether the speech decoder listens (false: only the console's keywords arrive).</summary>
    public bool Listening => decoder != null;

    /// <summary>
    /// Ends the earlier run first, so a refused dictionary leaves the library stopped. A missing
    /// decoder still counts as started and returns 1.
    /// </summary>
    public int VoiceTriggerStart(byte[] dicdata, int dicsize, int paramNum, short[] keywordID, short[] aThreshold, short[] siiDiscount, int frameSkip)
    {
        VoiceTriggerEnd();
        // A size that is negative or beyond the array means the whole array.
        var bytes = dicsize >= 0 && dicsize < dicdata.Length ? dicdata[..dicsize] : dicdata;
        var dic = KeywordDictionary.Parse(bytes, out var error);
        if (dic == null)
        {
            Debug.LogWarning("[Voice] keyword dictionary refused: " + error);
            return 0;
        }
        int n = Math.Min(paramNum, keywordID.Length);
        // A shorter threshold array is passed whole; Exponents skips ids without a threshold. A
        // threshold of 600 on an entry with exponent 20 gives 20 - 100 / 20 = 15, that is 1e-15.
        var exponents = dic.Exponents(keywordID[..n], aThreshold.Length >= n ? aThreshold[..n] : aThreshold);
        decoder = StartDecoder(dic, exponents);
        if (decoder == null && !saidMissing)
        {
            saidMissing = true;
            Console.Error.WriteLine($"Kuon: spoken keywords are not spotted: {SphinxDecoder.Missing}; the keyword console (F9) still works");
        }
        dictionary = dic;
        started = true;
        paused = false;
        hit = 0;
        pendingCount = 0;
        return 1;
    }

    private SphinxDecoder? StartDecoder(KeywordDictionary dic, int[] exponents)
    {
        try
        {
            folder ??= Directory.CreateTempSubdirectory("kuon-kws-").FullName;
            var dict = new StringBuilder();
            var kws = new StringBuilder();
            for (int i = 0; i < dic.Entries.Count; i++)
            {
                // The word carries the index so that Heard can read it back. Index 3 with phones
                // "K AH" and exponent 20 becomes "kw3 K AH" in one file and "kw3 /1e-20/" in the
                // other.
                var word = "kw" + dic.Entries[i].Index.ToString(CultureInfo.InvariantCulture);
                dict.Append(word).Append(' ').Append(dic.Entries[i].Phones).Append('\n');
                kws.Append(word).Append(" /1e-").Append(exponents[i].ToString(CultureInfo.InvariantCulture)).Append("/\n");
            }
            var dictFile = Path.Combine(folder, "keywords.dict");
            var kwsFile = Path.Combine(folder, "keywords.kws");
            File.WriteAllText(dictFile, dict.ToString());
            File.WriteAllText(kwsFile, kws.ToString());
            return SphinxDecoder.Create(dictFile, kwsFile);
        }
        catch (IOException e)
        {
            Debug.LogWarning("[Voice] keyword files could not be written: " + e.Message);
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            Debug.LogWarning("[Voice] keyword files could not be written: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Keeps the temporary folder for the next start; the old dictionary stays in its field, but
    /// Dictionary hides it while stopped.
    /// </summary>
    public void VoiceTriggerEnd()
    {
        decoder?.Dispose();
        decoder = null;
        started = false;
        paused = false;
        hit = 0;
        pendingCount = 0;
    }

    public int VoiceTriggerProcess(byte[] buffer, int buffersize)
    {
        if (!started || paused) return 0;
        // Clearing the lowest bit drops an odd last byte: 5 bytes give 2 samples.
        int n = Math.Min(buffersize, buffer.Length) & ~1;
        for (int i = 0; i < n; i += 2)
        {
            // Low byte first: 0x34, 0x12 becomes 0x1234, and the cast to short restores the sign.
            pending[pendingCount++] = (short)(buffer[i] | (buffer[i + 1] << 8));
            if (pendingCount < Chunk) continue;
            pendingCount = 0;
            var heard = decoder?.Feed(pending);
            if (heard != null) Heard(heard);
        }
        return 0;
    }

    private void Heard(string hyp)
    {
        // the last keyphrase of the hypothesis is the one just completed
        var words = hyp.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0) return;
        var w = words[^1];
        // Only plain digits may follow "kw"; "kw0 kw7" yields index 7 and hit 8, and other text
        // leaves the hit as it was.
        if (w.StartsWith("kw", StringComparison.Ordinal) && int.TryParse(w.AsSpan(2), NumberStyles.None, CultureInfo.InvariantCulture, out int index))
            hit = index + 1;
    }

    /// <summary>The keyword console's way in: a keyword number of the dictionary in use becomes a hit.</summary>
    public bool Inject(int keywordNumber)
    {
        if (!started || paused || dictionary == null) return false;
        // Parse rejects a repeated index but not a repeated keyword number, so the first entry
        // with the number wins.
        foreach (var e in dictionary.Entries)
        {
            if (e.KeywordNumber != keywordNumber) continue;
            hit = e.Index + 1;
            return true;
        }
        return false;
    }

    public int VoiceTriggerReadHit() => started ? hit : 0;
    public void VoiceTriggerHitClear() => hit = 0;
    public void VoiceTriggerPause() => paused = true;
    public void VoiceTriggerResume() => paused = false;

    public void Dispose()
    {
        // The decoder goes first, then the files it was started from. A folder that cannot be
        // deleted is left behind without an error.
        VoiceTriggerEnd();
        if (folder == null) return;
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        folder = null;
    }
}
