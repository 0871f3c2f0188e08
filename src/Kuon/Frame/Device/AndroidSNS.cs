namespace Kuon.Frame.Device;

public sealed class AndroidSNS : AndroidAdapter, IPlatformSNS
{
    public const string ClassName = "jp.tovarindo.velmoruo.sns.SNS";

    public AndroidSNS() => InitializeWithActivity(ClassName);

    /// <summary>The plug-in answers before returning, so the callback runs before this returns.</summary>
    public void Share(string text, string imagePath, Action<bool> endCallback) =>
        endCallback(CallMethod<bool>("Share", text, imagePath));
}
