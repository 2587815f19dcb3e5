namespace HotDice.Platform;

/// <summary>Something attached to a view object: a widget or a controller.</summary>
public abstract class Component
{
    private ViewObject? _owner;

    public ViewObject Owner => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a view object.");
    public Game Game => Owner.Game;
    public bool IsAttached => _owner is not null;

    internal void Attach(ViewObject owner) => _owner = owner;

    /// <summary>A copy for a template instance; controllers are not copied.</summary>
    internal abstract Component? CloneComponent();
}
