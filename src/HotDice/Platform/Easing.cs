namespace HotDice.Platform;

/// <summary>The shape of a tween's progress over its duration.</summary>
public enum Ease
{
    Linear,
    /// <summary>1 − √(1 − t²): slow start, fast finish.</summary>
    InCirc,
    /// <summary>−(cos(π·t) − 1) / 2: slow at both ends.</summary>
    InOutSine,
    /// <summary>1 − (1 − t)²: fast start, slow finish.</summary>
    OutQuad,
}

public static class Easing
{
    /// <summary>The eased progress at <paramref name="t"/> (clamped to 0..1); 0 gives 0 and 1 gives 1 exactly.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (!(t > 0f)) return 0f;
        if (t >= 1f) return 1f;
        return ease switch
        {
            Ease.InCirc => 1f - MathF.Sqrt(1f - t * t),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
            Ease.OutQuad => 1f - (1f - t) * (1f - t),
            _ => t,
        };
    }
}
