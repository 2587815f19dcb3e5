using HotDice.Rules;
using HotDice.Strategy;

namespace HotDice.Tests.Strategy;

/// <summary>
/// The table builder's lane-wide turn solver against the plain one: every lane, with its own top, floor, banks and
/// farkle value, must give the plain solver's figures to the bit, whether its banks are weighed or taken unweighed,
/// and whether the keeps another keep outdoes are weighed or left out.
/// </summary>
public class ExpertTurnLanesTests
{
    [Theory]
    [InlineData("00000000", "spread", 1)]
    [InlineData("00000000", "near a win", 2)]
    [InlineData("00000001", "spread", 3)]
    [InlineData("01011111", "near a win", 4)]
    [InlineData("01011111", "farkle over one", 5)]
    [InlineData("11000000", "spread", 6)]
    [InlineData("00000000", "rising", 7)]
    [InlineData("00000001", "rising", 8)]
    [InlineData("01011111", "rising", 9)]
    public void Every_lane_gives_the_plain_solvers_figures_to_the_bit(string id, string banks, int seed)
    {
        var rolls = RollSet.For(RuleSet.FromId(id)!);
        var random = new Random(seed);
        var lanes = ExpertTurnLanes.Width;
        // Each lane its own size of turn; the last lanes are left empty when the width allows it.
        var used = Math.Max(1, lanes - 1);
        var from = new int[lanes];
        var tops = new int[lanes];
        var bank = new double[lanes][];
        var farkle = new double[lanes];
        for (var k = 0; k < lanes; k++)
        {
            from[k] = rolls.BankFrom(k == 0 ? 0 : 1);
            tops[k] = from[k] + 20 + 37 * k + random.Next(40);
            bank[k] = new double[tops[k] + 1];
            for (var r = 0; r < bank[k].Length; r++)
            {
                var rising = (double)r / tops[k];
                bank[k][r] = banks switch
                {
                    // A chance a little under 1 that rises with the round: banks sure enough to be taken unweighed.
                    "near a win" => 1 - 1e-3 * (1 - rising) * random.NextDouble(),
                    // Rising banks, as a real table's: the keeps another keep outdoes are left out.
                    "rising" => 0.2 + 0.8 * rising * rising,
                    _ => Math.Min(1, 0.2 + 0.8 * rising * rising + 0.01 * random.NextDouble()),
                };
            }
            farkle[k] = banks == "farkle over one" && k == 1 ? 1.05 : 0.3 * random.NextDouble() + (banks == "near a win" ? 0.1 : 0.4);
        }
        var solver = new ExpertTurnLanes();
        solver.Prepare(rolls, used, from, tops, bank);
        var value = new double[lanes];
        var slope = new double[lanes];
        solver.Solve(farkle, value, slope);

        var plain = new ExpertTurn();
        void AsThePlainSolver()
        {
            for (var k = 0; k < used; k++)
            {
                var expected = plain.Solve(rolls, from[k], tops[k], bank[k], farkle[k], out var expectedSlope);
                Assert.Equal(BitConverter.DoubleToInt64Bits(expected), BitConverter.DoubleToInt64Bits(value[k]));
                Assert.Equal(BitConverter.DoubleToInt64Bits(expectedSlope), BitConverter.DoubleToInt64Bits(slope[k]));
            }
        }
        AsThePlainSolver();

        // A settled lane takes the next turn, the others kept: the first lane a turn longer than any, the last a short one.
        tops[0] = tops.Max() + 30;
        bank[0] = [.. Enumerable.Range(0, tops[0] + 1).Select(r => Math.Min(1, 0.1 + 0.9 * r / tops[0]))];
        tops[used - 1] = from[used - 1] + 5;
        solver.Load(0, from[0], tops[0], bank[0]);
        solver.Load(used - 1, from[used - 1], tops[used - 1], bank[used - 1]);
        solver.Solve(farkle, value, slope);
        AsThePlainSolver();
    }
}
