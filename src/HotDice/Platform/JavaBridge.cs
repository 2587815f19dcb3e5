namespace HotDice.Platform;

/// <summary>
/// The few Java calls the game makes on Android, through the engine's bridge: classes by name, a static
/// field, instance and static methods, and a routine of the game wrapped as a Java runnable.
/// </summary>
public interface IJavaBridge
{
    IJavaClass FindClass(string className);
    /// <summary>Wraps a routine of the game so Java can run it (on whatever thread Java chooses).</summary>
    object Runnable(Action run);
}

public interface IJavaClass
{
    /// <summary>A static object field, or null when it holds nothing.</summary>
    IJavaObject? GetStaticObject(string field);
    IJavaObject? CallStaticObject(string method, params object[] args);
}

public interface IJavaObject
{
    void Call(string method, params object[] args);
}
