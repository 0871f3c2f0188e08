/*
 * Binds to the C functions of libpocketsphinx and libsphinxbase at run time and wraps one native
 * decoder that spots keyphrases. Load resolves the functions into static pointers shared by all
 * instances, and Create uses them to build a decoder from a dictionary file and a keyphrase file,
 * leaving the reason in Missing when it returns null. Feed opens an utterance when needed, pushes
 * samples and closes the utterance on a hit. Dispose releases the native handles, which the
 * garbage collector does not know about.
 */
using System.Runtime.InteropServices;
using System.Text;
using Kuon.Engine.Core;

namespace Kuon.Frame.Voice.Desktop;

/// <summary>The system's speech decoder (libpocketsphinx) in keyword mode, called through its C functions.</summary>
internal sealed unsafe class SphinxDecoder : IDisposable
{
    public const string DefaultModel = "/usr/share/pocketsphinx/model/en-us/en-us";

    /// <summary>
    /// loaded records that the attempt was made, available that it succeeded; a failed attempt is
    /// not repeated, so Missing keeps its reason.
    /// </summary>
    private static bool loaded, available;
    private static delegate* unmanaged[Cdecl]<nint> psArgs;
    private static delegate* unmanaged[Cdecl]<nint, nint, int, byte**, int, nint> cmdLnParse;
    private static delegate* unmanaged[Cdecl]<nint, int> cmdLnFree;
    private static delegate* unmanaged[Cdecl]<nint, nint> psInit;
    private static delegate* unmanaged[Cdecl]<nint, int> psFree;
    private static delegate* unmanaged[Cdecl]<nint, int> psStartUtt;
    private static delegate* unmanaged[Cdecl]<nint, int> psEndUtt;
    private static delegate* unmanaged[Cdecl]<nint, short*, nuint, int, int, int> psProcessRaw;
    private static delegate* unmanaged[Cdecl]<nint, int*, byte*> psGetHyp;

    /// <summary>
    /// Native handles, 0 when not held. After a successful Create only decoder is set.
    /// </summary>
    private nint config, decoder;
    private bool inUtterance;

    /// <summary>Why the decoder is not there, for the one log line that says so.</summary>
    public static string Missing { get; private set; } = "";

    public static string ModelPath
    {
        get
        {
            // An empty variable counts as unset.
            var env = Environment.GetEnvironmentVariable("KUON_SPHINX_MODEL");
            return string.IsNullOrEmpty(env) ? DefaultModel : env;
        }
    }

    private static bool Load()
    {
        if (loaded) return available;
        loaded = true;
        if (!NativeLibrary.TryLoad("libpocketsphinx.so.3", out var ps) || !NativeLibrary.TryLoad("libsphinxbase.so.3", out var sb))
        {
            Missing = "the speech decoder (libpocketsphinx3) is not installed";
            return false;
        }
        try
        {
            psArgs = (delegate* unmanaged[Cdecl]<nint>)NativeLibrary.GetExport(ps, "ps_args");
            psInit = (delegate* unmanaged[Cdecl]<nint, nint>)NativeLibrary.GetExport(ps, "ps_init");
            psFree = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(ps, "ps_free");
            psStartUtt = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(ps, "ps_start_utt");
            psEndUtt = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(ps, "ps_end_utt");
            psProcessRaw = (delegate* unmanaged[Cdecl]<nint, short*, nuint, int, int, int>)NativeLibrary.GetExport(ps, "ps_process_raw");
            psGetHyp = (delegate* unmanaged[Cdecl]<nint, int*, byte*>)NativeLibrary.GetExport(ps, "ps_get_hyp");
            cmdLnParse = (delegate* unmanaged[Cdecl]<nint, nint, int, byte**, int, nint>)NativeLibrary.GetExport(sb, "cmd_ln_parse_r");
            cmdLnFree = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(sb, "cmd_ln_free_r");
        }
        catch (EntryPointNotFoundException e)
        {
            Missing = "the speech decoder lacks " + e.Message;
            return false;
        }
        // Probing for mdef gives a missing model its own message instead of a general failure in
        // ps_init.
        if (!File.Exists(Path.Combine(ModelPath, "mdef")))
        {
            Missing = $"no acoustic model in {ModelPath} (pocketsphinx-en-us)";
            return false;
        }
        available = true;
        return true;
    }

    /// <summary>A decoder listening for the keyphrases of <paramref name="kwsFile"/>; null when it cannot start.</summary>
    public static SphinxDecoder? Create(string dictFile, string kwsFile)
    {
        if (!Load()) return null;
        var d = new SphinxDecoder();
        // The first entry takes the program name's place; option and value pairs follow. The
        // decoder's own log is discarded.
        string[] args = { "kuon", "-hmm", ModelPath, "-dict", dictFile, "-kws", kwsFile, "-logfn", "/dev/null" };
        // The parser wants C strings, so each argument is copied to unmanaged memory. The fixed
        // statement pins only the array of pointers, and the finally block frees the strings even
        // if the call throws.
        var pinned = args.Select(a => Marshal.StringToCoTaskMemUTF8(a)).ToArray();
        try
        {
            fixed (nint* argv = pinned)
                d.config = cmdLnParse(0, psArgs(), args.Length, (byte**)argv, 1);
        }
        finally
        {
            foreach (var p in pinned) Marshal.FreeCoTaskMem(p);
        }
        if (d.config == 0) { Missing = "the speech decoder refused its settings"; return null; }
        d.decoder = psInit(d.config);
        // With decoder still 0, Dispose takes the branch that frees config.
        if (d.decoder == 0) { d.Dispose(); Missing = "the speech decoder could not load the keywords"; return null; }
        // the decoder keeps its own reference to the settings
        cmdLnFree(d.config);
        // Cleared because the reference was just given up; from here ps_free alone releases the
        // rest.
        d.config = 0;
        return d;
    }

    /// <summary>Feeds samples; returns the keyphrase heard, or null. A hit starts a fresh utterance.</summary>
    public string? Feed(ReadOnlySpan<short> samples)
    {
        if (decoder == 0) return null;
        if (!inUtterance) { psStartUtt(decoder); inUtterance = true; }
        // The two zeros ask for the search to run now and say that this block is not a whole
        // utterance.
        fixed (short* s = samples) psProcessRaw(decoder, s, (nuint)samples.Length, 0, 0);
        int score;
        byte* hyp = psGetHyp(decoder, &score);
        // No hypothesis yet: the utterance stays open, so a keyphrase can span many calls.
        if (hyp == null || *hyp == 0) return null;
        // Copied before the utterance ends, because the text belongs to the decoder.
        var text = Marshal.PtrToStringUTF8((nint)hyp);
        psEndUtt(decoder);
        inUtterance = false;
        return text;
    }

    /// <summary>
    /// Frees the decoder, or the settings alone when no decoder was made. Zeroed handles make a
    /// second call do nothing and a later Feed return null.
    /// </summary>
    public void Dispose()
    {
        if (decoder != 0)
        {
            if (inUtterance) psEndUtt(decoder);
            psFree(decoder);
            decoder = 0;
        }
        else if (config != 0) cmdLnFree(config);
        config = 0;
        inUtterance = false;
    }
}
