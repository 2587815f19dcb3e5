using HotDice.Table;

namespace HotDice.Modes.Online;

/// <summary>A die of the online board: it lands on the face the match's shared randomness gave its place.</summary>
public sealed class OnlineDice : DieBase<OnlineGameScript>
{
    protected override int? GivenFace() => dicerollscriptobject.Require<OnlineGameScript>().FaceAt(Array.IndexOf(
        dicerollscriptobject.Require<OnlineGameScript>().dices, Owner));

    protected override void Landed(int value) => OnlineGameScript.allDiceNumsUnsorted.Add(value);
}
