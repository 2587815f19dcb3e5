using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace HotDice.Platform;

/// <summary>A reference field that the code fills itself, so the layout may leave it empty.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class FilledAtRunTimeAttribute : Attribute;

/// <summary>
/// Fails a scene build when a controller's reference field is left empty by its layout, naming the
/// scene and the field, so a forgotten wire shows at load rather than as a null in the middle of play.
/// </summary>
public static class LayoutCheck
{
    public static void Verify(string scene, IEnumerable<Controller> controllers)
    {
        foreach (var c in controllers)
        {
            var missing = Missing(c).FirstOrDefault();
            if (missing is not null)
                throw new InvalidOperationException($"Scene '{scene}': {c.GetType().Name} on '{c.Owner.Name}' has no {missing}; its layout must set it.");
        }
    }

    /// <summary>The empty wired fields of an object, as "Type.field" paths.</summary>
    public static IEnumerable<string> Missing(Controller target) => Missing(target.GetType(), target, "");

    private static IEnumerable<string> Missing(WiredGroup group, string prefix) => Missing(group.GetType(), group, prefix);

    private static IEnumerable<string> Missing([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] Type type, object target, string prefix)
    {
        var nullability = new NullabilityInfoContext();
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // A field declared nullable says for itself that it may stay empty.
            if (f.IsDefined(typeof(FilledAtRunTimeAttribute)) || nullability.Create(f).ReadState == NullabilityState.Nullable) continue;
            var t = f.FieldType;
            var value = f.GetValue(target);
            var name = prefix + f.Name;
            if (IsWired(t))
            {
                if (value is null) yield return name;
            }
            else if (t.IsArray && IsWired(t.GetElementType()!) && !IsPicture(t.GetElementType()!))
            {
                // Arrays of pictures are filled from the skin at run time; arrays of objects come from the layout.
                // An empty array is a list the layout never filled (a field's default []), as good as a null.
                if (value is not Array { Length: > 0 } a) { yield return name; continue; }
                for (int i = 0; i < a.Length; i++)
                    if (a.GetValue(i) is null) yield return $"{name}[{i}]";
            }
            else if (typeof(WiredGroup).IsAssignableFrom(t))
            {
                if (value is not WiredGroup group) { yield return name; continue; }
                foreach (var inner in Missing(group, name + ".")) yield return inner;
            }
        }
    }

    private static bool IsWired(Type t) =>
        typeof(ViewObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || IsPicture(t) || typeof(AudioClip).IsAssignableFrom(t);

    private static bool IsPicture(Type t) => typeof(Sprite).IsAssignableFrom(t);
}
