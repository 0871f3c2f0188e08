using Kuon.Frame.Scenes;

namespace Kuon.Launch;

public sealed class UserMakingScene : SceneBase
{
    public const string SceneName = "UserMaking";
    public static void Register() { }
}
