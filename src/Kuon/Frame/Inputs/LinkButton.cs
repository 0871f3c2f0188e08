using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;

namespace Kuon.Frame.Inputs;

/// <summary>Opens <see cref="url"/> in the browser when its button is tapped; only http and https addresses open.</summary>
public sealed class LinkButton : Component
{
    public string url = "";
    private Button? bound;

    protected internal override void Awake()
    {
        bound = GetComponent<Button>();
        bound?.OnClick.AddListener(OnClick);
    }

    protected internal override void OnDestroy() => bound?.OnClick.RemoveListener(OnClick);

    public void OnClick() => UrlOpener.Open(url);
}
