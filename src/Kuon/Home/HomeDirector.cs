namespace Kuon.Home;

/// <summary>The reward animation queue of the home; until its animations exist nothing is ever queued.</summary>
public static class HomeDirector
{
    public static bool IsPlaying => false;
}
