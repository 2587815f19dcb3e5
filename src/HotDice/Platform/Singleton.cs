namespace HotDice.Platform;

/// <summary>
/// The one-per-game rule of the managers: the first created registers and survives scene loads;
/// any later one removes its own object at once.
/// </summary>
public static class Singleton<T> where T : Controller
{
    private sealed class Slot { public T? Value; }

    /// <summary>The live instance of the running game, or null.</summary>
    public static T? Instance => Game.Current.ClassState<Slot>().Value;

    /// <summary>Call from Awake. False when another instance lives: this object has then been destroyed.</summary>
    public static bool Register(T self, bool survivesSceneLoads = true)
    {
        var slot = self.Game.ClassState<Slot>();
        if (slot.Value is { } other && other != self && !other.Owner.IsDestroyed)
        {
            self.Owner.Destroy();
            return false;
        }
        slot.Value = self;
        if (survivesSceneLoads) self.Game.DontDestroyOnLoad(self.Owner);
        return true;
    }
}
