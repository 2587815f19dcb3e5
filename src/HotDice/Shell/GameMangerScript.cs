using HotDice.Platform;

namespace HotDice.Shell;

/// <summary>An empty object that lives for the whole process.</summary>
public sealed class GameMangerScript : Controller
{
    public static GameMangerScript? Instance => Singleton<GameMangerScript>.Instance;

    protected internal override void Awake() => Singleton<GameMangerScript>.Register(this);
}
