using HotDice.Platform;

namespace HotDice.Shell;

/// <summary>The match this game is seated at, handed from the menu (or the host) to the online table that plays it.</summary>
public static class OnlineSeat
{
    private sealed class Slot { public IRemoteSide? Side; }

    public static void Seat(Game game, IRemoteSide side) => game.ClassState<Slot>().Side = side;

    public static IRemoteSide? Seated(Game game) => game.ClassState<Slot>().Side;
}
