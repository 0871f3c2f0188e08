/*
 * Fills and shows the list of voice words. Open reads the saved indices of heard words, picks a
 * text and a colour for each row, and then activates the dialog; OnClick hides it again. The two
 * word arrays, the text and colour slots and the saved indices all share one numbering, and the
 * rows are rebuilt at each opening.
 */
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Skins;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.Home.Interface;

/// <summary>The list of words she understands: words already said are spelled out, the others partly hidden.</summary>
public sealed class VoiceRecoWordDialog : DialogBase
{
    /// <summary>
    /// VoiceRecoWord in the saved data holds positions in this array, so inserting or moving a word
    /// would change which words count as heard.
    /// </summary>
    public static readonly string[] VoiceWordKnown =
    [
        "ねぇクオン", "おはよう", "おやすみ", "好きだよ", "かっこいい", "かわいいね", "ただいま", "いってきます", "",
        "ありがとう", "お願いクオン", "仕事よクオン", "今日もよろしく", "好きって言って", "励まして", "褒めて", "疲れた", "甘やかして",
    ];
    /// <summary>
    /// Must run parallel to VoiceWordKnown. Where the two entries differ the word is a secret one,
    /// and Open uses that difference to choose the colour.
    /// </summary>
    public static readonly string[] VoiceWordUnknown =
    [
        "ねぇクオン", "おはよう", "おやすみ", "好きだよ", "かっこいい", "かわいいね", "ただいま", "いってきます", "",
        "？？？？？", "お願いクオン", "仕事よクオン", "？？？？？？？", "？？？？？？？", "？？？？", "？？？", "？？？", "？？？？？",
    ];
    /// <summary>
    /// The row at this position is skipped: neither its text nor its colour is set.
    /// </summary>
    public const int HiddenIndex = 8;

    public GameObject? dialogObject;
    public Text?[] texts = new Text?[VoiceWordKnown.Length];
    public SkinColor?[] colors = new SkinColor?[VoiceWordKnown.Length];
    public GameScene? gameScene;
    public bool oyasumi;

    public override bool IsShowing => dialogObject != null && dialogObject.ActiveSelf;
    public override bool IsBack => true;

    public void Open()
    {
        var save = RecordServices.CurrentSaveData();
        var heard = save?.CharacterData.VoiceRecoWord;
        oyasumi = gameScene?.GetState == GameScene.State.WaitAlarm;
        // While the alarm is awaited, word 0 is added to the heard words, so the loop below finds
        // it known and keeps it bright.
        if (oyasumi && heard != null && !heard.Contains(0))
        {
            heard.Add(0);
            SaveSystem.Instance?.Save(); // kept at once, as the list shows it
        }
        for (int i = 0; i < VoiceWordKnown.Length; i++)
        {
            if (i == HiddenIndex) continue;
            bool known = heard?.Contains(i) == true;
            ColorTag tag;
            string text;
            if (known)
            {
                text = VoiceWordKnown[i];
                // While the alarm is awaited, the known words are dimmed except word 0.
                tag = oyasumi && i != 0 ? ColorTag.Deactive_main : ColorTag.Text_main;
            }
            else
            {
                text = VoiceWordUnknown[i];
                // Outside that state, unheard word 1 reads the same in both arrays and stays
                // bright, while unheard word 9 is masked and dimmed.
                tag = oyasumi || VoiceWordKnown[i] != VoiceWordUnknown[i] ? ColorTag.Deactive_main : ColorTag.Text_main;
            }
            if (i < texts.Length && texts[i] != null) texts[i]!.Value = text;
            if (i < colors.Length) colors[i]?.Change(tag);
        }
        dialogObject?.SetActive(true);
    }

    public void OnClick() => dialogObject?.SetActive(false);
}
