using HotDice.Platform;

namespace HotDice.Tests.Platform;

/// <summary>
/// Where a line may break: at spaces, and in Chinese and Japanese between characters, never before closing
/// punctuation or small kana, after an opening bracket, inside a number or at a no-break space.
/// </summary>
public class LineBreaksTests
{
    [Theory]
    // Words break at their spaces, as they always have; a no-break space holds "10 350" and "45,4 %" together.
    [InlineData("ROLL THE DICE", "ROLL |THE |DICE")]
    [InlineData("10\u00A0350 PUNTI", "10\u00A0350 |PUNTI")]
    [InlineData("45,4\u00A0%", "45,4\u00A0%")]
    // Chinese and Japanese break between any two characters...
    [InlineData("骰子样式", "骰|子|样|式")]
    [InlineData("ラウンド終了", "ラ|ウ|ン|ド|終|了")]
    // ...but closing punctuation, small kana and the long vowel mark never start a line...
    [InlineData("你爆骰了！！！", "你|爆|骰|了！！！")]
    [InlineData("本轮结束。下一轮", "本|轮|结|束。|下|一|轮")]
    [InlineData("每轮后的总分，继续", "每|轮|后|的|总|分，|继|续")]
    [InlineData("ファークル！", "ファー|ク|ル！")]
    [InlineData("キャンディ", "キャ|ン|ディ")]
    [InlineData("CPUのプレイ中…", "CPU|の|プ|レ|イ|中…")]
    // ...an opening bracket never ends one, nor its closing one starts one...
    [InlineData("「振る」をタップ", "「振|る」|を|タッ|プ")]
    [InlineData("撤销爆骰（看视频）", "撤|销|爆|骰|（看|视|频）")]
    [InlineData("点击“掷骰”掷出", "点|击|“掷|骰”|掷|出")]
    // ...and a number keeps to the characters it touches, a run of Latin letters to itself.
    [InlineData("本轮满300分后", "本|轮|满300分|后")]
    [InlineData("CPUと対戦", "CPU|と|対|戦")]
    [InlineData("还需2.5回合", "还|需2.5回|合")]
    // A space between CJK characters is a break of its own.
    [InlineData("按键：空格 掷骰", "按|键：|空|格 |掷|骰")]
    public void Lines_break_between_characters_but_never_before_closing_or_after_opening_punctuation(string text, string pieces)
    {
        Assert.Equal(pieces, string.Join("|", LineBreaks.Pieces(text)));
        Assert.Equal(pieces.Contains('|'), LineBreaks.CanBreak(text));
    }

    [Theory]
    [InlineData("ROLL THE DICE", 1, "ROLL", "THE DICE")]
    [InlineData("骰子样式", 2, "骰子", "样式")]
    [InlineData("按键：空格 掷骰", 4, "按键：空格", "掷骰")]
    public void A_line_broken_after_a_space_loses_the_space_and_keeps_every_other_character(string text, int at, string first, string rest)
    {
        var pieces = LineBreaks.Pieces(text);
        Assert.Equal(first, LineBreaks.Line(pieces, 0, at));
        Assert.Equal(rest, LineBreaks.Line(pieces, at, pieces.Count));
    }
}
