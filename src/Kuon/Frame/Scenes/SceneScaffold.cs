using System.Numerics;
using Kuon.Engine.Audio;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Skins;
using Kuon.Home;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.Frame.Scenes;

/// <summary>What every screen's builder starts from: its objects made in one batch, a root with its canvas, and the
/// backdrop behind everything.</summary>
public static class SceneScaffold
{
    /// <summary>Runs a builder with the world's object registration batched, as a whole screen is made at once.</summary>
    public static T Batched<T>(Func<T> build)
    {
        var world = EngineLoop.World;
        world.BeginBatch();
        try { return build(); }
        finally { world.EndBatch(); }
    }

    /// <summary>A screen's root object, named after its scene, with its canvas.</summary>
    public static GameObject Root(string sceneName, out Canvas canvas)
    {
        var root = GameObject.CreateUI(sceneName);
        canvas = root.AddComponent<Canvas>();
        return root;
    }

    /// <summary>A full-screen backdrop; <paramref name="skinned"/> lets the skin's background colour replace it.</summary>
    public static GameObject Backdrop(Transform parent, Color color, bool skinned = true, bool raycastTarget = false, string name = "Background")
    {
        var bg = GameObject.CreateUI(name, parent);
        bg.RectTransform!.Stretch();
        bg.AddComponent<Image>(i => { i.Color = color; i.RaycastTarget = raycastTarget; });
        if (skinned) bg.AddComponent<SkinColor>(c => c.colorTag = ColorTag.Background_base);
        return bg;
    }

    /// <summary>Kuon on a screen: her stretched parent, her object at her feet's place and scale, its loader, her voice and her mouth.</summary>
    public readonly record struct CharacterRig(GameObject ModelParent, GameObject Character, CharacterLoader Loader, AudioSource Voice, CharaLip Lip);

    /// <summary>The usual place of Kuon on a screen; <paramref name="feet"/> is from the canvas centre.</summary>
    public static CharacterRig Character(Transform parent, Vector3 feet, float scale)
    {
        var modelParent = GameObject.CreateUI("ModelParent", parent);
        modelParent.RectTransform!.Stretch();
        var character = new GameObject("Character", modelParent.Transform);
        character.Transform.LocalPosition = feet;
        character.Transform.LocalScale = new Vector3(scale, scale, 1);
        var loader = character.AddComponent<CharacterLoader>();
        var voice = character.AddComponent<AudioSource>(s => s.OutputGroup = AudioMixer.Voice);
        var lip = character.AddComponent<CharaLip>();
        lip.loader = loader;
        return new CharacterRig(modelParent, character, loader, voice, lip);
    }
}
