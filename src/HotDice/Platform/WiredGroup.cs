using System.Diagnostics.CodeAnalysis;

namespace HotDice.Platform;

/// <summary>
/// A plain class of wired references (not a controller) whose fields the layout fills too; the layout
/// check reads them, so a trimmed build keeps them.
/// </summary>
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)]
public abstract class WiredGroup;
