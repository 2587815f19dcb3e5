/*
 * Checks what a scene load destroys and keeps, the order of lifecycle callbacks, object lookup,
 * template copies, clicks and scrolling. The loading and lifecycle tests share TwoScenes, whose
 * scenes write to one journal, so the order of entries across objects can be compared.
 * LoadSceneNow switches at once, while LoadScene leaves the old scene active until the game
 * advances. Keeper stands for state that outlives a scene, and the remaining tests build small
 * scenes of their own.
 */
using HotDice.Platform;

namespace HotDice.Tests.Platform;

/// <summary>A keeper of state that, like the game's managers, must exist once per game.</summary>
public sealed class Keeper : Probe
{
    public int Value { get; set; }
    /// <summary>
    /// Reads the slot of Game.Current, so callers outside the game's own callbacks wrap it in
    /// game.Enter(), as the tests here do.
    /// </summary>
    public static Keeper? Instance => Game.Current.ClassState<Slot>().Instance;
    /// <summary>
    /// Held through ClassState rather than in a static field, so each game has its own keeper and
    /// tests can't see one another's.
    /// </summary>
    public sealed class Slot { public Keeper? Instance; }

    /// <summary>
    /// The first keeper takes the slot and moves out of the scene's reach. A later one destroys its
    /// owner and returns before base.Awake, so it journals "duplicate" and no "awake", and the slot
    /// still points at the first.
    /// </summary>
    protected internal override void Awake()
    {
        var slot = Game.ClassState<Slot>();
        if (slot.Instance is not null && slot.Instance != this)
        {
            Journal.Add($"{Tag}:duplicate");
            Owner.Destroy();
            return;
        }
        slot.Instance = this;
        DontDestroyOnLoad();
        base.Awake();
    }
}

public class SceneTests
{
    /// <summary>
    /// Both scenes use the same object names, and only the tags differ, so a lookup after a switch
    /// finds the new scene's object while the journal tells which scene wrote an entry. The panel
    /// is hidden during the build, so its probe has not woken when the load ends.
    /// </summary>
    private static Game TwoScenes(List<string> journal)
    {
        var game = new Game();
        foreach (var name in new[] { "one", "two" })
        {
            game.RegisterScene(new Harness.LambdaScene(name, (_, root) =>
            {
                root.AddChild("keeper").Add(new Keeper { Journal = journal, Tag = $"keeper-{name}" });
                root.AddChild("probe").Add(new Probe { Journal = journal, Tag = name });
                var panel = root.AddChild("panel");
                panel.Add(new Probe { Journal = journal, Tag = $"panel-{name}" });
                panel.SetActive(false);
            }));
        }
        return game;
    }

    [Fact]
    public void Loading_a_scene_destroys_its_predecessors_objects_tasks_and_calls()
    {
        var journal = new List<string>();
        var game = TwoScenes(journal);
        game.LoadSceneNow("one");
        game.Step(Harness.Frame);
        var probe = game.Require("probe").Require<Probe>();
        probe.Invoke(nameof(Probe.A), 0.5f);
        probe.StartTask(probe.Steps("task", 0.5f));
        // Only asks for the switch: the active name is still "one" on the next line. Advancing a
        // full second then passes the 0.5 at which the old call and task would have run.
        game.LoadScene("two");
        Assert.Equal("one", game.ActiveSceneName);
        game.Advance(1f);
        Assert.Equal("two", game.ActiveSceneName);
        Assert.True(probe.Owner.IsDestroyed);
        Assert.Contains("one:destroy", journal);
        Assert.DoesNotContain("one:A", journal);
        // The task wrote task:0 when it was started, so its second entry is the one that must be
        // missing.
        Assert.DoesNotContain("task:1", journal);
        Assert.Equal(0, game.Scheduler.PendingCalls);
        Assert.NotSame(probe, game.Require("probe").Require<Probe>());
    }

    [Fact]
    public void A_second_singleton_removes_itself_and_the_first_keeps_its_state()
    {
        var journal = new List<string>();
        var game = TwoScenes(journal);
        game.LoadSceneNow("one");
        game.Step(Harness.Frame);
        using (game.Enter()) Keeper.Instance!.Value = 42;
        var first = game.Find("keeper")!.Require<Keeper>();
        game.LoadSceneNow("two");
        game.Step(Harness.Frame);
        // Scene two builds a keeper of its own, which finds the slot taken; the value 42 and the
        // single persistent child show that the first one survived alone.
        Assert.Contains("keeper-two:duplicate", journal);
        using (game.Enter()) Assert.Same(first, Keeper.Instance);
        Assert.Equal(42, first.Value);
        Assert.False(first.Owner.IsDestroyed);
        Assert.Single(game.PersistentRoot.Children);
    }

    [Fact]
    public void Lifecycle_runs_awake_enable_then_start_before_the_first_frame_and_waits_for_inactive_objects()
    {
        var journal = new List<string>();
        var game = TwoScenes(journal);
        game.LoadSceneNow("one");
        // The load itself runs awake and enable, object by object in the order they were built;
        // start waits for the first step.
        Assert.Equal(["keeper-one:awake", "keeper-one:enable", "one:awake", "one:enable"], journal);
        game.Step(Harness.Frame);
        Assert.Equal(["keeper-one:awake", "keeper-one:enable", "one:awake", "one:enable", "keeper-one:start", "one:start"], journal);
        journal.Clear();
        // Goes through the parent because Find and Require by name pass over inactive objects.
        // Activating runs awake and enable at once, and start again waits for a step.
        game.Require("probe").Parent!.FindChild("panel")!.SetActive(true);
        Assert.Equal(["panel-one:awake", "panel-one:enable"], journal);
        game.Step(Harness.Frame);
        Assert.Equal(["panel-one:awake", "panel-one:enable", "panel-one:start"], journal);
    }

    [Fact]
    public void Find_sees_only_active_objects_and_children_by_name()
    {
        var game = new Game();
        game.RegisterScene(new Harness.LambdaScene("s", (_, root) =>
        {
            var a = root.AddChild("a");
            a.AddChild("b").AddChild("c");
            root.AddChild("hidden").SetActive(false);
        }));
        game.LoadSceneNow("s");
        Assert.NotNull(game.Find("c"));
        Assert.Null(game.Find("hidden"));
        // FindChild follows a path of direct children, so "b/c" is found from a, while a bare "c"
        // is not, even though Find reaches it from the game.
        Assert.Equal("c", game.Require("a").FindChild("b/c")!.Name);
        Assert.Null(game.Require("a").FindChild("c"));
    }

    [Fact]
    public void A_template_copy_carries_widgets_and_children()
    {
        var game = new Game();
        ViewObject? template = null, parent = null;
        game.RegisterScene(new Harness.LambdaScene("s", (_, root) =>
        {
            template = root.AddChild("label");
            template.Add(new TextLabel { Text = "x", FontSize = 33 });
            template.AddChild("inner").Add(new Image());
            parent = root.AddChild("parent");
        }));
        game.LoadSceneNow("s");
        var copy = game.Instantiate(template!, parent!);
        // Writing to the copy shows that it has a label of its own; the template must still read
        // "x", while the font size of 33 came across.
        copy.Require<TextLabel>().Text = "y";
        Assert.Equal("x", template!.Require<TextLabel>().Text);
        Assert.Equal(33, copy.Require<TextLabel>().FontSize);
        Assert.NotNull(copy.FindChild("inner")?.Get<Image>());
        Assert.Same(parent, copy.Parent);
    }

    [Fact]
    public void A_click_goes_to_the_top_most_enabled_button_and_a_panel_takes_what_is_beneath()
    {
        var game = new Game();
        var journal = new List<string>();
        game.RegisterScene(new Harness.LambdaScene("s", (_, root) =>
        {
            // Later siblings lie on top: "over" covers 50 to 150 within "under", and the panel,
            // added last, covers "beneath". The journal is cleared after the load to drop the
            // probe's lifecycle entries.
            var p = root.AddChild("ctl").Add(new Probe { Journal = journal });
            HotDice.Scenes.Ui.Node(root, "under", 0, 0, 200, 200).Add(new Button()).Bind(p, nameof(Probe.A));
            HotDice.Scenes.Ui.Node(root, "over", 50, 50, 100, 100).Add(new Button()).Bind(p, nameof(Probe.B));
            HotDice.Scenes.Ui.Node(root, "beneath", 10, 310, 50, 50).Add(new Button()).Bind(p, nameof(Probe.C));
            HotDice.Scenes.Ui.Panel(root, "panel", 0, 300, 400, 400, Rgba.Black, blocksInput: true);
        }));
        game.LoadSceneNow("s");
        journal.Clear();
        Assert.True(game.ClickAt(new(100, 100)));
        Assert.True(game.ClickAt(new(10, 10)));
        Assert.False(game.ClickAt(new(100, 400)));
        Assert.False(game.ClickAt(new(30, 330)), "the button under the panel gets nothing");
        // A disabled button lets the tap through to the enabled one beneath it, unlike the panel,
        // which blocks input without being a button. The same point therefore gives B first and A
        // now.
        game.Require("over").Require<Button>().Interactable = false;
        Assert.True(game.ClickAt(new(100, 100)));
        Assert.Equal(["p:B", "p:A", "p:A"], journal);
        Assert.Equal("under", game.LastClicked!.Name);
    }

    [Fact]
    public void A_scroll_view_clips_its_content_and_scrolls_by_the_length_of_its_layout()
    {
        var game = new Game();
        ScrollView? sv = null;
        game.RegisterScene(new Harness.LambdaScene("s", (_, root) =>
        {
            var view = HotDice.Scenes.Ui.Node(root, "view", 100, 100, 400, 300);
            sv = view.Add(new ScrollView());
            var content = HotDice.Scenes.Ui.Node(view, "content", 100, 100, 400, 300);
            sv.Content = content;
            content.AddChild("spacer").Add(new LayoutElement { MinHeight = 700 });
            HotDice.Scenes.Ui.Node(content, "last", 100, 740, 400, 40).Add(new Button());
        }));
        game.LoadSceneNow("s");
        // The spacer's minimum height sets the length. With 300 visible, the scroll range is 700 -
        // 300 = 400.
        Assert.Equal(700, sv!.ContentHeight);
        // The button is authored at y 740, below the view's bottom edge at 400, so clipping must
        // hide it from taps as well.
        Assert.Null(game.HitTest(new(300, 760)));
        Assert.Same(sv, game.ScrollViewAt(new(300, 200)));

        // Position 0 is the bottom and 1 the top. At the full offset of 400 the last button is
        // drawn at 740 - 400 = 340, inside the view.
        sv.VerticalNormalizedPosition = 0;
        Assert.Equal(400, sv.ScrollOffset);
        var last = game.BuildDrawList().Single(i => i.Object.Name == "last");
        Assert.Equal(340, last.Bounds.Y);
        Assert.Equal("last", game.HitTest(new(300, 360))?.Name);

        // Moves the offset from 400 to 300, and 1 - 300 / 400 = 0.25. The next call goes far past
        // the top and is held at offset 0.
        sv.ScrollBy(-100);
        Assert.Equal(0.25f, sv.VerticalNormalizedPosition, 4);
        sv.ScrollBy(-1000);
        Assert.Equal(1f, sv.VerticalNormalizedPosition);
    }
}
