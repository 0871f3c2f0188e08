namespace Kuon.Frame.Scenes;

/// <summary>One load job: a start action run once and a poll run each frame until it reports done.</summary>
public interface ILoadData
{
    Action? LoadStart { get; }
    LoadSystem.LoadJob? Load { get; }
}
