using System.Numerics;

namespace HotDice.Platform;

/// <summary>
/// A named node of a screen. Positions are the centre of the object in canvas units, y pointing up,
/// local to the parent; <see cref="Size"/> is the width and height used for drawing and hit tests.
/// </summary>
public sealed class ViewObject
{
    private readonly List<ViewObject> _children = [];
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    internal ViewObject(Game game, string name)
    {
        Game = game;
        Name = name;
    }

    public Game Game { get; }
    public string Name { get; set; }
    public ViewObject? Parent { get; private set; }
    public IReadOnlyList<ViewObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;
    private Vector3 _localPosition;
    private Vector2 _size;
    private Vector2 _scale = Vector2.One;

    public Vector3 LocalPosition { get => _localPosition; set { if (_localPosition != value) { _localPosition = value; MarkChanged(); } } }
    public Vector2 Size { get => _size; set { if (_size != value) { _size = value; MarkChanged(); } } }
    public Vector2 Scale { get => _scale; set { if (_scale != value) { _scale = value; MarkChanged(); } } }

    /// <summary>
    /// The view's version when this object, or a component of it, last changed how it looks: what drew the
    /// same at two stamps draws the same pixels, so a redraw compares stamps instead of every property.
    /// </summary>
    public long Stamp { get; private set; }

    /// <summary>This object looks otherwise now: the view changed, and the object is stamped with it.</summary>
    internal void MarkChanged()
    {
        Game.ViewChanged();
        Stamp = Game.ViewVersion;
    }
    public bool IsDestroyed { get; private set; }

    public bool ActiveSelf => _activeSelf;
    /// <summary>
    /// One inactive or destroyed ancestor makes the whole subtree inactive. The walk ends at the
    /// node without a parent, where IsRoot decides.
    /// </summary>
    public bool ActiveInHierarchy => _activeSelf && !IsDestroyed && (Parent?.ActiveInHierarchy ?? IsRoot);

    /// <summary>Roots are the scene root and the persistent root; a detached node counts as inactive.</summary>
    internal bool IsRoot { get; set; }

    /// <summary>World (canvas) position of the centre.</summary>
    public Vector3 Position
    {
        // Sums local offsets only; a parent's scale does not enter. A child at x 10 under a root
        // at x 100 with scale 2 is at 110.
        get => Parent is null ? LocalPosition : Parent.Position + LocalPosition;
        set => LocalPosition = Parent is null ? value : value - Parent.Position;
    }

    public Vector2 WorldScale => Parent is null ? Scale : Parent.WorldScale * Scale;

    public T Add<T>(T component) where T : Component
    {
        if (component.IsAttached) throw new InvalidOperationException($"{typeof(T).Name} is already attached.");
        component.Attach(this);
        _components.Add(component);
        MarkChanged();
        if (component is Controller c) Game.OnControllerAdded(c);
        return component;
    }

    public T Add<T>() where T : Component, new() => Add(new T());

    public T? Get<T>() where T : Component
    {
        // The first match in the order added wins, and a component of a derived type matches too.
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    /// <summary>The first component that offers <typeparamref name="T"/> (an interface a component implements), or null.</summary>
    public T? Offering<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    public T Require<T>() where T : Component =>
        Get<T>() ?? throw new InvalidOperationException($"'{Name}' has no {typeof(T).Name}.");

    public IEnumerable<T> GetAll<T>() where T : Component => _components.OfType<T>();

    public ViewObject AddChild(string name)
    {
        var child = new ViewObject(Game, name);
        child.SetParent(this);
        return child;
    }

    /// <summary>Moves this node under another parent, keeping its world position.</summary>
    public void SetParent(ViewObject? parent, bool keepWorldPosition = false)
    {
        if (parent == this) throw new InvalidOperationException("A view object cannot be its own parent.");
        bool wasActive = ActiveInHierarchy;
        var world = Position;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        if (keepWorldPosition) Position = world;
        MarkChanged();
        Game.OnActiveChanged(this, wasActive);
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        bool wasActive = ActiveInHierarchy;
        _activeSelf = value;
        MarkChanged();
        Game.OnActiveChanged(this, wasActive);
    }

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public ViewObject? FindChild(string nameOrPath)
    {
        var node = this;
        // Each step takes the first live child of that name and does not go back: "a/b" gives null
        // when the first "a" has no "b", even if a later "a" has one.
        foreach (var part in nameOrPath.Split('/'))
        {
            ViewObject? next = null;
            foreach (var c in node._children)
                if (c.Name == part && !c.IsDestroyed) { next = c; break; }
            if (next is null) return null;
            node = next;
        }
        return node;
    }

    public ViewObject RequireChild(string nameOrPath) =>
        FindChild(nameOrPath) ?? throw new InvalidOperationException($"'{Name}' has no child '{nameOrPath}'.");

    /// <summary>Depth-first search of this subtree, this node included.</summary>
    public ViewObject? FindDescendant(string name, bool activeOnly = false)
    {
        // Ends the search for the whole subtree, so nothing below a destroyed node is found, nor
        // below an inactive one when activeOnly is set.
        if (IsDestroyed || (activeOnly && !ActiveInHierarchy)) return null;
        if (Name == name) return this;
        foreach (var c in _children)
            if (c.FindDescendant(name, activeOnly) is { } hit) return hit;
        return null;
    }

    public IEnumerable<ViewObject> SelfAndDescendants()
    {
        yield return this;
        // Iterates over a copy, so the caller may destroy or move nodes while walking. The copy is
        // made only when the walk gets this far.
        foreach (var c in _children.ToArray())
            foreach (var d in c.SelfAndDescendants())
                yield return d;
    }

    public void Destroy() => Game.Destroy(this);

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        Game.ViewChanged();
        // Changes the parent's list, so a loop running directly over that list would throw. This
        // node's own children stay linked to it.
        Parent?._children.Remove(this);
        Parent = null;
    }

    internal ViewObject CloneUnder(ViewObject parent)
    {
        var copy = parent.AddChild(Name);
        copy.LocalPosition = LocalPosition;
        copy.Size = Size;
        copy.Scale = Scale;
        // Written to the field, not through SetActive, so OnActiveChanged is not called for the
        // copied flag.
        copy._activeSelf = _activeSelf;
        Game.ViewChanged();
        // Attached directly, not through Add, so OnControllerAdded is not called here. A component
        // whose CloneComponent gives null is left out of the copy.
        foreach (var comp in _components)
            if (comp.CloneComponent() is { } cc) { cc.Attach(copy); copy._components.Add(cc); }
        foreach (var c in _children) c.CloneUnder(copy);
        return copy;
    }

    public override string ToString() => Name;
}
