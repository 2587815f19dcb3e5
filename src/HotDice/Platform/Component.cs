namespace HotDice.Platform;

/// <summary>Something attached to a view object: a widget or a controller.</summary>
public abstract class Component
{
    private ViewObject? _owner;

    public ViewObject Owner => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a view object.");
    public Game Game => Owner.Game;
    public bool IsAttached => _owner is not null;

    internal void Attach(ViewObject owner) => _owner = owner;

    /// <summary>Sets a field that changes how the screen looks and stamps the owner as changed.</summary>
    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        _owner?.MarkChanged();
    }

    /// <summary>Stamps the owner as changed (for changes that are not a single field).</summary>
    protected void Changed() => _owner?.MarkChanged();

    /// <summary>A copy for a template instance; controllers are not copied.</summary>
    internal abstract Component? CloneComponent();
}
