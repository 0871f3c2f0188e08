using Kuon.Data.Save;
using Kuon.Engine.Core;

namespace Kuon.Option;

/// <summary>Hides the parts of a help text that do not fit the user's stage and personality key; shows nothing itself.</summary>
public sealed class HowToUseContents : Component
{
    public List<GameObject>? lockObjects, notlockObjects, lockObjects2, notlockObjects2;

    protected internal override void OnEnable()
    {
        var data = SaveSystem.Instance?.SaveData;
        if (data == null) return;
        Hide(OptionRules.IsMaxRelation(data.CharacterData) ? notlockObjects : lockObjects);
        Hide(OptionRules.HasFunction(data.ProductData, OptionRules.PersonalityKey) ? notlockObjects2 : lockObjects2);
    }

    private static void Hide(List<GameObject>? list)
    {
        if (list == null) return;
        foreach (var go in list) go?.SetActive(false);
    }
}
