/*
 * Tests the stamp from two sides. Changes maps a "Type.Member" name to an action that alters that
 * member, and each entry runs against a new object from Drawable, whose stamp must rise while its
 * sibling's stays. A reflection test then walks the types in Drawn and fails if a public setter or
 * changing method is in neither Changes nor DrawNothing. The names must therefore match the
 * reflected type and member names exactly.
 */
using System.Numerics;
using System.Reflection;
using HotDice.Platform;

namespace HotDice.Tests.Platform;

/// <summary>
/// The partial redraw trusts an object's stamp to say when its look changed: a drawn property that changes
/// without stamping leaves stale pixels on screen. Every property the renderer reads is in this table.
/// </summary>
public class StampTests
{
    /// <summary>
    /// Each action has to leave a value different from the one Drawable set up, since setting an
    /// equal value keeps the stamp. Bold is flipped for that reason, which works whatever its
    /// starting value is.
    /// </summary>
    private static readonly Dictionary<string, Action<ViewObject>> Changes = new()
    {
        ["ViewObject.LocalPosition"] = o => o.LocalPosition += new Vector3(3, 0, 0),
        ["ViewObject.Position"] = o => o.Position += new Vector3(0, 3, 0),
        ["ViewObject.Size"] = o => o.Size += new Vector2(1, 1),
        ["ViewObject.Scale"] = o => o.Scale = new Vector2(2, 2),
        ["ViewObject.SetActive"] = o => o.SetActive(false),
        ["ViewObject.SetParent"] = o => o.SetParent(o.Parent!.Parent),
        ["ViewObject.Add"] = o => o.Add(new Button()),
        ["Image.Sprite"] = o => o.Get<Image>()!.Sprite = new Sprite("s", 2, 2, () => new byte[16]),
        ["Image.Color"] = o => o.Get<Image>()!.Color = Rgba.Black,
        ["Image.CornerRadius"] = o => o.Get<Image>()!.CornerRadius = 7,
        ["Image.Outline"] = o => o.Get<Image>()!.Outline = Rgba.White,
        ["TextLabel.Text"] = o => o.Get<TextLabel>()!.Text = "changed",
        ["TextLabel.Color"] = o => o.Get<TextLabel>()!.Color = Rgba.Black,
        ["TextLabel.FontSize"] = o => o.Get<TextLabel>()!.FontSize = 51,
        ["TextLabel.Bold"] = o => o.Get<TextLabel>()!.Bold = !o.Get<TextLabel>()!.Bold,
        ["TextLabel.Align"] = o => o.Get<TextLabel>()!.Align = TextAlign.Right,
        ["LineChart.Thickness"] = o => o.Get<LineChart>()!.Thickness = 9,
        ["LineChart.AxisColor"] = o => o.Get<LineChart>()!.AxisColor = Rgba.Black,
        ["LineChart.GuideColor"] = o => o.Get<LineChart>()!.GuideColor = Rgba.Black,
        ["LineChart.SetData"] = o => o.Get<LineChart>()!.SetData([new ChartSeries(Rgba.White, [1f, 2f])], 2, 2),
        ["ParticleEffect.Duration"] = o => o.Get<ParticleEffect>()!.Duration = 1,
        ["ParticleEffect.Play"] = o => o.Get<ParticleEffect>()!.Play(),
        ["Animator.SetBool"] = o => o.Get<Animator>()!.SetBool("pressed", true),
    };

    /// <summary>Public members of drawn types that change nothing on screen.</summary>
    private static readonly HashSet<string> DrawNothing =
    [
        "ViewObject.Name", // a name for lookups and the logs
        "Image.BlocksInput", // hit tests only
    ];

    /// <summary>
    /// Animator is not listed, so the reflection test does not ask for its members; its SetBool
    /// entry in Changes is kept by hand.
    /// </summary>
    private static readonly Type[] Drawn = [typeof(ViewObject), typeof(Image), typeof(TextLabel), typeof(LineChart), typeof(ParticleEffect)];

    public static TheoryData<string> Rows() => new(Changes.Keys);

    /// <summary>
    /// One object carries every component the actions fetch with Get, and it sits two levels below
    /// the scene root so that the SetParent entry has a grandparent to move to.
    /// </summary>
    private static ViewObject Drawable()
    {
        var game = new Game();
        var parent = game.SceneRoot.AddChild("parent");
        var o = parent.AddChild("drawn");
        o.Size = new Vector2(40, 20);
        o.Add(new Image());
        o.Add(new TextLabel { Text = "text" });
        o.Add(new LineChart());
        o.Add(new ParticleEffect());
        o.Add(new Animator { PressedLook = "pressed" });
        return o;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_change_to_what_draws_stamps_the_object(string change)
    {
        var o = Drawable();
        var sibling = o.Parent!.AddChild("sibling");
        // Both stamps are read after the sibling has been added, so only the change under test
        // lies between the readings.
        long before = o.Stamp, siblingBefore = sibling.Stamp;
        Changes[change](o);
        Assert.True(o.Stamp > before, $"{change} changed the look without a new stamp");
        Assert.Equal(siblingBefore, sibling.Stamp);
    }

    [Fact]
    public void Setting_the_same_value_again_keeps_the_stamp()
    {
        var o = Drawable();
        var label = o.Get<TextLabel>()!;
        // The first assignment really changes the text and may stamp; the stamp is read after it,
        // so only the repeated values are judged.
        label.Text = "same";
        long stamp = o.Stamp;
        label.Text = "same";
        o.Size = o.Size;
        Assert.Equal(stamp, o.Stamp);
    }

    /// <summary>A new settable property or method on a drawn type must join the table (or say why it draws nothing).</summary>
    [Fact]
    public void Every_public_setter_and_changing_method_of_a_drawn_type_is_in_the_table()
    {
        var missing = new List<string>();
        foreach (var type in Drawn)
        {
            // DeclaredOnly reports a member under the type that declares it, so a property
            // inherited by Image is not demanded a second time as "Image.…".
            foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                if (p.SetMethod is { IsPublic: true } set && !IsInitOnly(set)) Check($"{type.Name}.{p.Name}");
            // A void return is taken as the sign of a method that changes something. IsSpecialName
            // leaves out property setters, which are void methods too and were handled above.
            foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                if (!m.IsSpecialName && m.ReturnType == typeof(void) && m.Name != "Destroy") Check($"{type.Name}.{m.Name}");
            // Add is looked for by name because an overload that returns a value would slip past
            // the void filter. If both loops find it, Check records the name once.
            foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                if (m.Name == "Add" && !m.IsGenericMethodDefinition) Check($"{type.Name}.{m.Name}");
        }
        Assert.Empty(missing);

        void Check(string name)
        {
            if (!Changes.ContainsKey(name) && !DrawNothing.Contains(name) && !missing.Contains(name)) missing.Add(name);
        }
    }

    /// <summary>
    /// An init-only setter is public to reflection but cannot be called after construction in C#,
    /// so it needs no entry. The compiler marks it with a required modifier on the setter's return
    /// parameter, which is matched here by name.
    /// </summary>
    private static bool IsInitOnly(MethodInfo set) =>
        set.ReturnParameter.GetRequiredCustomModifiers().Any(t => t.FullName == "System.Runtime.CompilerServices.IsExternalInit");
}
