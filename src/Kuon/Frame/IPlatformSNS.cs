/*
 * Shares text with an image path, reporting a boolean afterwards.
 */
namespace Kuon.Frame;

public interface IPlatformSNS
{
    void Share(string text, string imagePath, Action<bool> endCallback);
}
