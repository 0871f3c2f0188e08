/*
 * Records mono 16-bit sound from a capture device through native OpenAL functions and hands it out
 * as floats. Load binds the function pointers, shared by all instances, on first use; Devices and
 * Open go through it before calling native code. Open starts a device and keeps its handle, Read
 * is then polled to drain what has been recorded, and Close ends the capture. A zero handle means
 * nothing is open, and Read and Close then do nothing.
 */
using System.Runtime.InteropServices;
using System.Text;
using Kuon.Engine.Core;

namespace Kuon.Engine.Audio;

/// <summary>Microphone capture through the system's OpenAL library (libopenal), loaded when first needed.</summary>
public sealed unsafe class OpenAlCapture : ICaptureBackend
{
    private const int AlcCaptureDeviceSpecifier = 0x310;
    private const int AlcCaptureSamples = 0x312;
    private const int AlFormatMono16 = 0x1101;

    /// <summary>
    /// The function pointers below may be called only when available is true; loaded alone says
    /// just that binding was tried.
    /// </summary>
    private static bool loaded, available;
    private static delegate* unmanaged[Cdecl]<byte*, uint, int, int, nint> openDevice;
    private static delegate* unmanaged[Cdecl]<nint, byte> closeDevice;
    private static delegate* unmanaged[Cdecl]<nint, void> captureStart;
    private static delegate* unmanaged[Cdecl]<nint, void> captureStop;
    private static delegate* unmanaged[Cdecl]<nint, void*, int, void> captureSamples;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int*, void> getIntegerv;
    private static delegate* unmanaged[Cdecl]<nint, int, byte*> getString;

    private nint handle;
    /// <summary>
    /// Scratch buffer for Read, grown when too small and reused so that steady polling does not
    /// allocate.
    /// </summary>
    private short[] pcm = Array.Empty<short>();

    private static bool Load()
    {
        if (loaded) return available;
        // Set before the attempt, so a failure is remembered and its message logged once instead
        // of on later calls.
        loaded = true;
        if (!NativeLibrary.TryLoad("libopenal.so.1", out var lib) && !NativeLibrary.TryLoad("openal", typeof(OpenAlCapture).Assembly, null, out lib))
        {
            Debug.Log("Microphone: the OpenAL library (libopenal1) is not installed; no capture");
            return false;
        }
        try
        {
            openDevice = (delegate* unmanaged[Cdecl]<byte*, uint, int, int, nint>)NativeLibrary.GetExport(lib, "alcCaptureOpenDevice");
            closeDevice = (delegate* unmanaged[Cdecl]<nint, byte>)NativeLibrary.GetExport(lib, "alcCaptureCloseDevice");
            captureStart = (delegate* unmanaged[Cdecl]<nint, void>)NativeLibrary.GetExport(lib, "alcCaptureStart");
            captureStop = (delegate* unmanaged[Cdecl]<nint, void>)NativeLibrary.GetExport(lib, "alcCaptureStop");
            captureSamples = (delegate* unmanaged[Cdecl]<nint, void*, int, void>)NativeLibrary.GetExport(lib, "alcCaptureSamples");
            getIntegerv = (delegate* unmanaged[Cdecl]<nint, int, int, int*, void>)NativeLibrary.GetExport(lib, "alcGetIntegerv");
            getString = (delegate* unmanaged[Cdecl]<nint, int, byte*>)NativeLibrary.GetExport(lib, "alcGetString");
            // Reached only when all the exports were found; one missing leaves this false even
            // though earlier pointers are set.
            available = true;
        }
        catch (EntryPointNotFoundException e)
        {
            Debug.LogWarning("Microphone: the OpenAL library lacks capture: " + e.Message);
        }
        return available;
    }

    public string[] Devices
    {
        get
        {
            if (!Load()) return Array.Empty<string>();
            // a list of names, each ended by a zero byte, the list by a second one
            byte* p = getString(0, AlcCaptureDeviceSpecifier);
            var names = new List<string>();
            // For "Mic", 0, "Line", 0, 0 the pointer moves 4 bytes, then 5, and stops on the last
            // zero.
            while (p != null && *p != 0)
            {
                int len = 0;
                while (p[len] != 0) len++;
                names.Add(Encoding.UTF8.GetString(p, len));
                p += len + 1;
            }
            return names.ToArray();
        }
    }

    public bool Open(string device, int frequency)
    {
        Close();
        if (!Load()) return false;
        var name = Encoding.UTF8.GetBytes(device + "\0");
        // The last argument is the ring size in samples: 16000 at 16000 Hz holds one second, so
        // Read must be called more often than that.
        fixed (byte* n = name) handle = openDevice(n, (uint)frequency, AlFormatMono16, frequency);
        if (handle == 0) return false;
        captureStart(handle);
        return true;
    }

    public int Read(Span<float> target)
    {
        if (handle == 0) return 0;
        int ready;
        getIntegerv(handle, AlcCaptureSamples, 1, &ready);
        // What does not fit in target stays in the device for the next Read.
        int n = Math.Min(ready, target.Length);
        if (n <= 0) return 0;
        if (pcm.Length < n) pcm = new short[n];
        fixed (short* b = pcm) captureSamples(handle, b, n);
        // Maps -32768 to -1 and 32767 to just under 1.
        for (int i = 0; i < n; i++) target[i] = pcm[i] / 32768f;
        return n;
    }

    public void Close()
    {
        if (handle == 0) return;
        captureStop(handle);
        closeDevice(handle);
        handle = 0;
    }
}
