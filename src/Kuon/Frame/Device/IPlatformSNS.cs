/*
 * Contract for sharing text with an image; success arrives through endCallback.
 */
namespace Kuon.Frame.Device;

public interface IPlatformSNS
{
    void Share(string text, string imagePath, Action<bool> endCallback);
}
