using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Skins;
using Kuon.Frame.Sound;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.Camera;

/// <summary>
/// A row of the pose or the expression picker: new until first chosen, locked (a question-mark picture, no
/// choosing) below its relation level; choosing it is saved. The two pickers' rows differ only in where their
/// choice is kept and what it does.
/// </summary>
public abstract class CameraListItem : Component
{
    public int myIndex;
    public int needRelationLevel;
    public Toggle? toggle;
    public ColorTag selectedColor = ColorTag.Yes_main;
    public ColorTag newItemColor = ColorTag.New_main;
    public Image? image;
    public Image? borderImage;
    public Text? label;
    public Texture2D? unknownTexture;
    public SoundSe? selectedSE;
    public bool isNew;
    public bool isInitialized;
    private Texture2D? ownTexture;
    private string ownLabel = "";

    protected static SaveData? Save => SaveSystem.Instance?.SaveData;
    protected static int RelationLevel => Save?.CharacterData.RelationLevel ?? 0;
    public bool IsLocked => RelationLevel < needRelationLevel;

    protected abstract List<int>? AlreadySelected { get; }
    protected abstract int LastSelected { get; set; }
    protected abstract void Apply();

    private bool setUp;

    // a row of a picker that is down is set up before it is first shown (and created)
    private void SetUp()
    {
        if (setUp) return;
        setUp = true;
        ownTexture = image?.Texture;
        ownLabel = label?.Value ?? "";
        toggle?.OnValueChanged.AddListener(OnToggleChanged);
    }

    protected internal override void Awake() => SetUp();

    public void Init()
    {
        SetUp();
        isInitialized = false;
        if (toggle != null) toggle.Interactable = true;
        if (image != null) image.Texture = ownTexture;
        if (label != null) label.Value = ownLabel;
        SetBorder(Color.Clear);
        isNew = false;
        if (AlreadySelected is { } seen && !seen.Contains(myIndex))
        {
            SetBorder(SkinSystem.Instance.GetColor(newItemColor));
            isNew = true;
        }
        if (LastSelected == myIndex)
        {
            toggle?.SetIsOnWithoutNotify(true);
            Apply();
            if (!IsLocked) SetBorder(SkinSystem.Instance.GetColor(selectedColor));
        }
        else toggle?.SetIsOnWithoutNotify(false);
        if (IsLocked)
        {
            if (toggle != null) toggle.Interactable = false;
            if (image != null && unknownTexture != null) image.Texture = unknownTexture;
            if (label != null) label.Value = "";
            SetBorder(Color.Clear);
            isNew = false;
        }
        isInitialized = true;
    }

    protected void SetBorder(Color c)
    {
        if (borderImage != null) borderImage.Color = c;
    }

    protected void Choose()
    {
        LastSelected = myIndex;
        if (AlreadySelected is { } seen && !seen.Contains(myIndex)) seen.Add(myIndex);
        isNew = false;
        SaveSystem.Instance?.Save();
        Apply();
        SetBorder(SkinSystem.Instance.GetColor(selectedColor));
        if (isInitialized) selectedSE?.Play();
    }

    public abstract void OnToggleChanged(bool isOn);
}
