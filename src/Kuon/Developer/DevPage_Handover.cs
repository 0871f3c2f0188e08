using System.Numerics;
using Kuon.Engine.Core;

namespace Kuon.Developer;

/// <summary>The transfer test page: issues codes, uploads, refills the test codes, downloads and restores by hand.</summary>
public sealed class DevPage_Handover : DevPageBase
{
    public override string GetTitle() => "開発ツール";
    public override Type? NextPage() => typeof(DevPage_AdminTool);

    public static DevPage_Handover Build(Transform parent)
    {
        var go = GameObject.CreateUI("DevPage_Handover", parent);
        go.RectTransform!.Stretch();
        var page = go.AddComponent<DevPage_Handover>();
        page.InitializeSetting(go.Transform, new Vector2(0, 490));
        page.debugDialog = DebugDialog.Create(go.Transform);
        return page;
    }
}
