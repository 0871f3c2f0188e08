namespace Kuon;

/// <summary>Placeholder entry until the app host lands.</summary>
public static class AppMain
{
    public static int Run(string[] args) => 0;
}
