namespace Kuon.Data.Save;

/// <summary>A stored file larger than the app ever writes: it is not read at all.</summary>
public sealed class StoreTooLargeException(string path, long length, long limit)
    : IOException($"{path} is {length} bytes, more than the {limit / (1024 * 1024)} MB such a file may be; it was not read")
{
    public string FilePath { get; } = path;
}
