/*
 * Plays the other player through two separate channels. The test queues what happened there with
 * Happen or its shorthands, and the game takes those events through TryTake in the order they were
 * queued. What the game sends is written to Sent as text for the test to compare. Sending never
 * queues an event, so the test must script each reply itself.
 */
using HotDice.Platform;

namespace HotDice.Tests.Online;

/// <summary>The other machine, scripted: the test says what happened there and reads what this seat sent.</summary>
public sealed class ScriptedRemoteSide(int localSeat, params string[] names) : IRemoteSide
{
    private readonly Queue<RemoteEvent> _events = new();

    public int LocalSeat => localSeat;
    public IReadOnlyList<string> Names => names;
    /// <summary>
    /// Kept dice are joined without separators: Roll with 1, 1, 5 adds "roll 115", and with no dice
    /// "roll " with its trailing space.
    /// </summary>
    public List<string> Sent { get; } = [];
    public string Rules { get; init; } = "00000000";
    public bool PowerUps { get; init; }

    public void Unfarkle() => Sent.Add("unfarkle");
    public void Pass() => Sent.Add("pass");
    public void ExtraSix(int[] keep) => Sent.Add("extrasix " + string.Join("", keep));
    public void Double(int[] keep) => Sent.Add("double " + string.Join("", keep));

    public void Roll(int[] keep) => Sent.Add("roll " + string.Join("", keep));
    public void Bank(int[] keep) => Sent.Add("bank " + string.Join("", keep));
    public void React(int reaction) => Sent.Add("react " + reaction);
    public void Claim() => Sent.Add("claim");

    public bool TryTake(out RemoteEvent happened) => _events.TryDequeue(out happened);

    public void Happen(RemoteEvent e) => _events.Enqueue(e);
    public void Thrown(int seat, params int[] dice) => Happen(new(RemoteEventKind.Thrown, seat, Dice: dice));
    public void RolledOn(int seat, params int[] keep) => Happen(new(RemoteEventKind.RolledOn, seat, Keep: keep));
    public void Banked(int seat, params int[] keep) => Happen(new(RemoteEventKind.Banked, seat, Keep: keep));
    public int Pending => _events.Count;
}
