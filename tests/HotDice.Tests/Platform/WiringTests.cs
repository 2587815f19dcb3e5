/*
 * Checks that a scene refuses to load while a controller field that its layout must fill is still
 * empty. Small scenes built from lambdas leave chosen fields of Probe and RowProbe unset and
 * expect LoadSceneNow to throw, while LayoutCheck.Missing lists the gaps of a lone controller.
 * Other tests load the scenes of the real catalogue and click a button copied from a template.
 */
using HotDice.Platform;
using HotDice.Scenes;

namespace HotDice.Tests.Platform;

/// <summary>A layout that forgets a wire fails at load, naming the scene and the field; every real scene is complete.</summary>
public class WiringTests
{
    /// <summary>
    /// The names come from the catalogue, so a scene added there is tested without a change here.
    /// </summary>
    public static TheoryData<string> Scenes() => [.. SceneCatalog.All().Select(s => s.Name)];

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_scene_of_the_game_builds_with_every_wire_in_place(string scene)
    {
        var game = HotDiceApp.Create(loadFirstScene: false);
        // An unfilled field would already throw on this call; the short run afterwards also takes
        // the scene through its first frames.
        game.LoadSceneNow(scene);
        game.Advance(0.1f);
        Assert.Equal(scene, game.ActiveSceneName);
    }

    /// <summary>
    /// The fields cover the cases the check tells apart: plain references, an array with null
    /// entries, a nullable reference, one marked as filled at run time, and a number.
    /// </summary>
    private sealed class Probe : Controller
    {
        public ViewObject target = null!;
        public TextLabel label = null!;
        public ViewObject[] cells = new ViewObject[2];
        public ViewObject? optional = null;
        [FilledAtRunTime] public ViewObject self = null!;
        public int clicks;
        public void Clicked() => clicks++;
    }

    [Fact]
    public void A_field_left_empty_fails_the_build_with_the_scene_and_the_field()
    {
        var game = new Game(scenes: [new Harness.LambdaScene("Broken", (_, root) =>
        {
            var p = root.AddChild("probe").Add(new Probe());
            p.target = root.AddChild("t");
            p.cells[0] = root.AddChild("c0");
        })]);
        var e = Assert.Throws<InvalidOperationException>(() => game.LoadSceneNow("Broken"));
        Assert.Contains("'Broken'", e.Message);
        Assert.Contains("label", e.Message);
    }

    private sealed class RowProbe : Controller
    {
        public ViewObject[] row1 = [], row2 = [], row3 = [];
        public Sprite[] faces = [];
    }

    [Fact]
    public void An_array_the_layout_never_filled_is_a_missing_wire_named_by_scene_controller_and_field()
    {
        // The layout fills two rows and forgets the third, which keeps its default []; pictures come from the skin.
        var game = new Game(scenes: [new Harness.LambdaScene("Rows", (_, root) =>
        {
            var p = root.AddChild("board").Add(new RowProbe());
            p.row1 = [root.AddChild("a")];
            p.row2 = [root.AddChild("b")];
        })]);
        var e = Assert.Throws<InvalidOperationException>(() => game.LoadSceneNow("Rows"));
        Assert.Equal("Scene 'Rows': RowProbe on 'board' has no row3; its layout must set it.", e.Message);
        // A new RowProbe has four empty arrays, yet faces is not reported: an empty sprite array
        // is no missing wire.
        Assert.Equal(["row1", "row2", "row3"], LayoutCheck.Missing(new RowProbe()));
    }

    [Fact]
    public void Nullable_and_run_time_fields_may_stay_empty_but_no_array_entry_may()
    {
        var probe = new Probe { label = new TextLabel() };
        var game = new Game();
        // Array entries are named one by one with their index. The fields optional and self are
        // null too but stay off the list.
        Assert.Equal(["target", "cells[0]", "cells[1]"], LayoutCheck.Missing(probe));
    }

    [Fact]
    public void A_button_copied_from_a_template_keeps_its_click_handler()
    {
        Probe? probe = null;
        ViewObject? copy = null;
        var game = new Game(scenes: [new Harness.LambdaScene("Copies", (g, root) =>
        {
            probe = root.AddChild("probe").Add(new Probe());
            // The probe's own object serves for each required reference, so the load passes and
            // the test is about the button alone.
            probe.target = probe.Owner;
            probe.label = probe.Owner.Add(new TextLabel());
            probe.cells = [probe.Owner, probe.Owner];
            var template = root.AddChild("template");
            template.Add(new Button()).Bind(probe, nameof(Probe.Clicked));
            // The handler is bound before the copy is made, so a click on the copy reaches this
            // probe only if the binding was carried over.
            copy = g.Instantiate(template, root);
        })]);
        game.LoadSceneNow("Copies");
        Assert.True(game.Click(copy!));
        Assert.Equal(1, probe!.clicks);
    }
}
