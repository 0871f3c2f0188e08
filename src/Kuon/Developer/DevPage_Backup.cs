using System.Numerics;
using Kuon.Engine.Core;

namespace Kuon.Developer;

/// <summary>The backup page: takes one record out of a backup of the transfer tree and uploads it under another code.</summary>
public sealed class DevPage_Backup : DevPageBase
{
    public override string GetTitle() => "バックアップツール";
    public override Type? NextPage() => typeof(DevPage_Handover);

    public static DevPage_Backup Build(Transform parent)
    {
        var go = GameObject.CreateUI("DevPage_Backup", parent);
        go.RectTransform!.Stretch();
        var page = go.AddComponent<DevPage_Backup>();
        page.InitializeSetting(go.Transform, new Vector2(0, 490));
        page.debugDialog = DebugDialog.Create(go.Transform);
        return page;
    }
}
