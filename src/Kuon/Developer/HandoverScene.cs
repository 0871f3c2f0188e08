/*
 * Builds the developer scene in code and moves between its pages. The registered scene entry first
 * makes sure the systems object exists, then calls Build, which creates the widgets and the pages,
 * all switched off. Start then hooks up the button and opens the first page through ChangePage.
 * From there each press asks the current page for the type of its successor, so the order of the
 * ring lives in the pages and not here.
 */
using System.Numerics;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Frame.Scenes;
using Kuon.Engine.UI;

namespace Kuon.Developer;

/// <summary>The developer scene's root: shows one page at a time and steps through them in a ring.</summary>
public sealed class HandoverScene : Component
{
    public const string SceneName = "Developer";

    public DevPageBase? currentPage;
    public Button? nextPageButton;
    public Text? pageTitle;

    public static void Register() => EngineLoop.World.Scenes.Register(SceneName, _ =>
    {
        // started on its own: the pages need the systems object (save folder, transfer service), without its header
        if (Transfer.Handover.Instance == null && Assets.Load<Prefab>(SystemObject.Path) is { } prefab)
        {
            // The systems object has to outlive this scene, and it must exist before Build because
            // the pages rely on it.
            DontDestroyOnLoad(prefab.Instantiate());
            Frame.Header.HeaderSystem.Instance?.GameObject.SetActive(false);
        }
        Build();
    });

    public static HandoverScene Build()
    {
        var root = GameObject.CreateUI("Developer");
        root.AddComponent<Canvas>();
        root.AddComponent<UIThreadDispatcher>();
        var bg = GameObject.CreateUI("Background", root.Transform);
        bg.RectTransform!.Stretch();
        bg.AddComponent<Image>(i => i.Color = DevWidgets.Panel);
        var title = DevWidgets.Label(root.Transform, "PageTitle", "", 40, new Vector2(460, 70), new Vector2(-110, 590));
        var next = DevWidgets.Button(root.Transform, "NextPage", "次のページ", new Vector2(200, 70), new Vector2(240, 590));
        // The button and title are handed over in the initialiser, so both are set by the time
        // Start adds the listener.
        var scene = root.AddComponent<HandoverScene>(s => { s.nextPageButton = next; s.pageTitle = title; });
        DevPage_AdminTool.Build(root.Transform).GameObject.SetActive(false);
        DevPage_Handover.Build(root.Transform).GameObject.SetActive(false);
        DevPage_Backup.Build(root.Transform).GameObject.SetActive(false);
        return scene;
    }

    protected internal override void Start()
    {
        nextPageButton?.OnClick.AddListener(ChangeNextPage);
        // a developer starts on the test server; the live one is a switch away (and needs the credential)
        if (!Transfer.CloudDatabase.Instance.IsInitialized) Transfer.CloudDatabase.Instance.SetConnectEnv(Transfer.CloudDatabase.ConnectEnv.Develop);
        // Build leaves the pages inactive, so normally nothing is found here and DevPage_AdminTool
        // opens; a page switched on beforehand wins instead.
        var active = GameObject.GetComponentsInChildren<DevPageBase>(false).FirstOrDefault();
        ChangePage(active?.GetType() ?? typeof(DevPage_AdminTool));
    }

    public void ChangePage(Type? type)
    {
        // A null type, a type that is no page, or a page missing from this scene leaves the
        // current page showing.
        if (type == null || !typeof(DevPageBase).IsAssignableFrom(type)) return;
        var page = GameObject.GetComponentsInChildren<DevPageBase>(true).FirstOrDefault(p => p.GetType() == type);
        if (page == null) return;
        // Choosing the page already shown does not switch it off; it is still told through
        // OnChangePage, so it can refresh.
        if (currentPage != null && !ReferenceEquals(currentPage, page)) currentPage.GameObject.SetActive(false);
        page.GameObject.SetActive(true);
        if (pageTitle != null) pageTitle.Value = page.GetTitle();
        currentPage = page;
        page.OnChangePage();
    }

    public void ChangeNextPage()
    {
        if (currentPage != null) ChangePage(currentPage.NextPage());
    }
}
