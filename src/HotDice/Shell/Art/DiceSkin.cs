using HotDice.Platform;

namespace HotDice.Shell.Art;

/// <summary>One look for the dice: <see cref="Faces"/>[i] shows the value i + 1.</summary>
public sealed record DiceSkin(string Title, Sprite[] Faces);
