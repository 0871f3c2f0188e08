namespace Kuon.Home.Rewards;

/// <summary>One reward animation: initialised, begun, updated until it reports the end, then ended once.</summary>
public abstract class HomeDirectionBase
{
    protected HomeDirector.InnerData data = new();
    private Action? endCallback;

    public HomeDirector.InnerData Data => data;

    /// <summary>Whether this screen has every part the animation drives.</summary>
    public virtual bool CanPlay(HomeDirector.InnerData data) => true;

    public virtual void Init(HomeDirector.InnerData data) => this.data = data;

    public abstract void Begin();

    /// <summary>False once finished.</summary>
    public abstract bool Update();

    public virtual void End()
    {
        var cb = endCallback;
        endCallback = null;
        try { cb?.Invoke(); }
        catch (Exception e) { Kuon.Engine.Core.Debug.LogException(e); }
    }

    public void AddEndCallback(Action action) => endCallback += action;
}
