using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Frame.Widgets;

/// <summary>
/// Typewriter reveal of its text element at the speed of the text-speed option. The count runs to the
/// length of the source text, markup included, so a text with markup stays not fully shown for a while
/// after its last visible character.
/// </summary>
public sealed class Escapement : Component
{
    public float speed = 0.074f;
    public float maxSpeed = 0.01f;
    public float minSpeed = 0.2f;
    public float nowCharCount;
    public int charCount;
    public bool isFullShow = true;
    public bool isBegin;
    public Text? text;

    public bool IsFullShow => isFullShow;
    public float NowCharCount => nowCharCount;

    protected internal override void Awake() => text ??= GetComponent<Text>();

    protected internal override void Start()
    {
        float option = RecordServices.CurrentSaveData()?.OptionData?.TextSpeed ?? new OptionData().TextSpeed;
        speed = minSpeed - (minSpeed - maxSpeed) * Math.Clamp(option, 0, 1);
    }

    public void Begin()
    {
        nowCharCount = 0;
        isFullShow = false;
        isBegin = true;
        if (text != null) text.MaxVisibleCharacters = 0;
    }

    protected internal override void Update()
    {
        if (!isBegin || isFullShow) return;
        charCount = text?.SourceLength ?? 0;
        nowCharCount = speed > 0 ? MathF.Min(nowCharCount + Time.DeltaTime / speed, charCount) : charCount;
        Show();
    }

    private void Show()
    {
        charCount = text?.SourceLength ?? 0;
        isFullShow = nowCharCount >= charCount;
        if (text != null) text.MaxVisibleCharacters = (int)MathF.Floor(nowCharCount);
    }

    /// <summary>Shows the whole text at the next frame; false when no reveal is running.</summary>
    public bool Skip()
    {
        if (!isBegin) return false;
        nowCharCount = text?.SourceLength ?? 0;
        return true;
    }

    public void Clear()
    {
        isBegin = false;
        nowCharCount = 0;
        isFullShow = false;
        if (text != null) text.MaxVisibleCharacters = 0;
    }
}
