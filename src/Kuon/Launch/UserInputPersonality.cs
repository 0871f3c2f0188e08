/*
 * Offers a set of toggles, each tied to a function product id, and on Save turns the chosen one
 * into the character's personality and an owned product. The first entry is the starting choice,
 * whatever was saved before.
 */
using Kuon.Closet;
using Kuon.Data.Save;
using Kuon.Engine.UI;
using Kuon.Frame.Sound;

namespace Kuon.Launch;

/// <summary>The character's personality: the chosen choice's function product is owned and its personality set.</summary>
public sealed class UserInputPersonality : InputSave
{
    public sealed class PersonalityGroup
    {
        public int functionId;
        public Toggle? toggle;
    }

    public PersonalityGroup[] personalityGroup = [];
    public SoundSe? soundSe;

    protected internal override void Start()
    {
        // Switched on before the listeners are added, so the starting choice makes no sound.
        if (personalityGroup.Length > 0 && personalityGroup[0].toggle is { } first) first.IsOn = true;
        // Plays on the toggle that goes off, so changing from one choice to another sounds once,
        // not twice.
        foreach (var g in personalityGroup) g.toggle?.OnValueChanged.AddListener(on => { if (!on) soundSe?.Play(); });
    }

    public override bool Save()
    {
        var data = SaveSystem.Instance?.SaveData;
        var chosen = personalityGroup.FirstOrDefault(g => g.toggle?.IsOn == true);
        // No choice or no save data counts as accepted and writes nothing.
        if (chosen == null || data == null) return true;
        data.CharacterData.Personality = ClosetSubSelector.GetPersonality(chosen.functionId);
        data.ProductData.AddProduct(chosen.functionId);
        return true;
    }
}
