namespace HotDice.Platform;

public enum TextAlign { Left, Center, Right }

/// <summary>A clickable area; the handler is a controller method bound by name in the layout.</summary>
public sealed class Button : Component
{
    public bool Interactable { get; set; } = true;
    public Controller? Target { get; private set; }
    public string? HandlerName { get; private set; }
    private Action? _handler;

    /// <summary>Binds the click to a public parameterless method; a missing name fails here, at load.</summary>
    public Button Bind(Controller target, string methodName)
    {
        var method = target.GetType().GetMethod(methodName, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance, Type.EmptyTypes)
            ?? throw new InvalidOperationException($"{target.GetType().Name} has no public handler '{methodName}' for button '{(IsAttached ? Owner.Name : "?")}'.");
        Target = target;
        HandlerName = methodName;
        _handler = (Action)Delegate.CreateDelegate(typeof(Action), target, method);
        return this;
    }

    internal void Invoke() => _handler?.Invoke();

    /// <summary>A copy answers to the same handler, as a copied template's button must.</summary>
    internal override Component CloneComponent() =>
        new Button { Interactable = Interactable, Target = Target, HandlerName = HandlerName, _handler = _handler };
}

public sealed class Image : Component
{
    private Sprite? _sprite;
    public Sprite? Sprite { get => _sprite; set => Set(ref _sprite, value); }
    private Rgba _color = Rgba.White;
    public Rgba Color { get => _color; set => Set(ref _color, value); }
    /// <summary>Corner radius, in canvas units, of a plain colour panel (no sprite).</summary>
    private float _cornerRadius;
    public float CornerRadius { get => _cornerRadius; set => Set(ref _cornerRadius, value); }
    /// <summary>Takes clicks so nothing beneath it receives them (panels, dimmers).</summary>
    public bool BlocksInput { get; set; }
    /// <summary>An outline drawn around a plain colour panel, when its alpha is above 0.</summary>
    private Rgba _outline = Rgba.Clear;
    public Rgba Outline { get => _outline; set => Set(ref _outline, value); }

    internal override Component CloneComponent() => new Image { Sprite = Sprite, Color = Color, CornerRadius = CornerRadius, BlocksInput = BlocksInput, Outline = Outline };
}

public sealed class TextLabel : Component
{
    private string _text = "";
    public string Text { get => _text; set => Set(ref _text, value); }
    private Rgba _color = Rgba.White;
    public Rgba Color { get => _color; set => Set(ref _color, value); }
    private float _fontSize = 40;
    public float FontSize { get => _fontSize; set => Set(ref _fontSize, value); }
    private bool _bold;
    public bool Bold { get => _bold; set => Set(ref _bold, value); }
    private TextAlign _align = TextAlign.Center;
    public TextAlign Align { get => _align; set => Set(ref _align, value); }

    internal override Component CloneComponent() => new TextLabel { Text = Text, Color = Color, FontSize = FontSize, Bold = Bold, Align = Align };
}

/// <summary>Opacity applied to an object and everything under it.</summary>
public sealed class AlphaGroup : Component
{
    private float _alpha = 1f;
    public float Alpha { get => _alpha; set => Set(ref _alpha, value); }
    internal override Component CloneComponent() => new AlphaGroup { Alpha = Alpha };
}

/// <summary>A minimum height that lengthens a scroll view's content.</summary>
public sealed class LayoutElement : Component
{
    private float _minHeight;
    public float MinHeight { get => _minHeight; set => Set(ref _minHeight, value); }
    internal override Component CloneComponent() => new LayoutElement { MinHeight = MinHeight };
}

/// <summary>Bool parameters that drive an authored animation (the renderer reads them).</summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    public void SetBool(string name, bool value)
    {
        // Only the flag that draws the pressed look changes the screen.
        if (name == PressedLook && GetBool(name) != value) Changed();
        _bools[name] = value;
    }
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    /// <summary>The flag that draws the pressed look, as the layout names it; none draws nothing.</summary>
    public string? PressedLook { get; init; }
    public bool ShowsPressed => PressedLook is not null && GetBool(PressedLook);

    internal override Component CloneComponent() => new Animator { PressedLook = PressedLook };
}

/// <summary>A burst of particles; the renderer draws it from the time since the last Play.</summary>
public sealed class ParticleEffect : Component
{
    public int PlayCount { get; private set; }
    public double StartedAt { get; private set; } = double.NegativeInfinity;
    private float _duration = 3f;
    public float Duration { get => _duration; set => Set(ref _duration, value); }

    public void Play()
    {
        PlayCount++;
        StartedAt = Game.Clock.UnscaledTime;
        Changed();
    }

    public bool IsPlaying => Game.Clock.UnscaledTime - StartedAt < Duration;

    internal override Component CloneComponent() => new ParticleEffect { Duration = Duration };
}

/// <summary>
/// A vertically scrolling area. Its content is a child whose length comes from the layout elements
/// directly under it. Position 1 shows the top of the content, 0 the bottom.
/// </summary>
public sealed class ScrollView : Component
{
    private float _position = 1f;
    public ViewObject? Content { get; set; }

    public float VerticalNormalizedPosition
    {
        get => _position;
        set => Set(ref _position, Math.Clamp(value, 0f, 1f));
    }

    public float ContentHeight
    {
        get
        {
            if (Content is null) return Owner.Size.Y;
            float sum = 0;
            // By index: read every frame by the draw list, and a foreach over the interface allocates its enumerator.
            var children = Content.Children;
            for (int i = 0; i < children.Count; i++)
                if (children[i].ActiveSelf && children[i].Get<LayoutElement>() is { } le) sum += le.MinHeight;
            return Math.Max(sum, Owner.Size.Y);
        }
    }

    /// <summary>How far the content is moved up, in canvas units, for the current position.</summary>
    public float ScrollOffset => (1f - _position) * Math.Max(0f, ContentHeight - Owner.Size.Y);

    /// <summary>Scrolls by a distance in canvas units (mouse wheel).</summary>
    public void ScrollBy(float units)
    {
        var range = ContentHeight - Owner.Size.Y;
        if (range <= 0) return;
        VerticalNormalizedPosition -= units / range;
    }

    internal override Component CloneComponent() => new ScrollView();
}
