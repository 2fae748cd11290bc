namespace Lowlight.Game;

/// <summary>
/// Where the rate button's request goes: the store view, which opens the store page through the device, plugs
/// itself in here. Class-wide, as the store view is; a new app run starts with none, and then a request does nothing.
/// </summary>
public static class StoreRating
{
    static Action? rateGame;

    /// <summary>Sets what a rating request runs (null: nothing).</summary>
    public static void Use(Action? rate) => rateGame = rate;

    public static void RateGame() => rateGame?.Invoke();
}
