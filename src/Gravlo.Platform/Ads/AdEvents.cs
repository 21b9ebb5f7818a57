namespace Gravlo.Platform.Ads;

/// <summary>
/// The callbacks of one ad format. Every event carries the ad unit id first. They are raised on the main thread from
/// the network's own tick, never from inside the call that caused them, as a real network's callbacks would be.
/// </summary>
public sealed class AdEvents
{
    public event Action<string, AdInfo>? Loaded;
    public event Action<string, AdError>? LoadFailed;
    public event Action<string, AdInfo>? Displayed;
    public event Action<string, AdError, AdInfo>? DisplayFailed;
    public event Action<string, AdInfo>? Clicked;
    public event Action<string, AdInfo>? Hidden;
    public event Action<string, AdReward, AdInfo>? ReceivedReward;
    public event Action<string, AdInfo>? RevenuePaid;

    internal void RaiseLoaded(string unit, AdInfo info) => Guard(() => Loaded?.Invoke(unit, info), "loaded");
    internal void RaiseLoadFailed(string unit, AdError error) => Guard(() => LoadFailed?.Invoke(unit, error), "load failed");
    internal void RaiseDisplayed(string unit, AdInfo info) => Guard(() => Displayed?.Invoke(unit, info), "displayed");
    internal void RaiseDisplayFailed(string unit, AdError error, AdInfo info) => Guard(() => DisplayFailed?.Invoke(unit, error, info), "display failed");
    internal void RaiseClicked(string unit, AdInfo info) => Guard(() => Clicked?.Invoke(unit, info), "clicked");
    internal void RaiseHidden(string unit, AdInfo info) => Guard(() => Hidden?.Invoke(unit, info), "hidden");
    internal void RaiseReward(string unit, AdReward reward, AdInfo info) => Guard(() => ReceivedReward?.Invoke(unit, reward, info), "reward");
    internal void RaiseRevenue(string unit, AdInfo info) => Guard(() => RevenuePaid?.Invoke(unit, info), "revenue");

    // A listener that throws must not stop the network: the overlay still has to close and the game to thaw.
    static void Guard(Action raise, string what)
    {
        try { raise(); }
        catch (Exception e) { Gravlo.Engine.Log.Error($"ad {what} listener failed: {e}"); }
    }
}
