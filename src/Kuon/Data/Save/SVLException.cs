namespace Kuon.Data.Save;

/// <summary>
/// The second report of a save file that could not be read. It identifies the file's bytes by length and hash
/// only: the bytes hold the user's data and stay on the device.
/// </summary>
internal sealed class SVLException(string message, string fingerprint) : Exception(message)
{
    public string Fingerprint { get; } = fingerprint;

    public override string StackTrace => Fingerprint;
}
