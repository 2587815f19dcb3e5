/*
 * Runs one check against three recorders by reducing each to an add action, a count, a reader of
 * the newest entry and a bound. Each entry carries its own index, as volume, text or value, so the
 * last one read back shows that the newest was kept.
 */
using HotDice.Platform;

namespace HotDice.Tests.Platform;

/// <summary>The headless services record what a game did, but only its recent past: a long loop stays flat in memory.</summary>
public class HeadlessRecordingTests
{
    public static TheoryData<string> Recorders => ["sounds", "log lines", "preference writes"];

    [Theory]
    [MemberData(nameof(Recorders))]
    public void A_recording_keeps_its_newest_entries_and_never_more_than_its_bound(string recorder)
    {
        var audio = new RecordingAudioOutput();
        var log = new MemoryLog();
        var prefs = new MemoryPreferenceStore();
        var source = new Game().SceneRoot.AddChild("speaker").Add(new AudioSource());
        var clips = Enumerable.Range(0, 3).Select(i => new AudioClip("clip" + i, 22050, [0f])).ToArray();
        (Action<int> add, Func<int> count, Func<int> newest, int kept) = recorder switch
        {
            "sounds" => ((Action<int>)(i => audio.PlayOneShot(source, clips[i % 3], i)), (Func<int>)(() => audio.OneShots.Count),
                (Func<int>)(() => (int)audio.OneShots[^1].VolumeScale), RecordingAudioOutput.Kept),
            "log lines" => (i => log.Log(i.ToString()), () => log.Lines.Count, () => int.Parse(log.Lines[^1]), MemoryLog.Kept),
            _ => (i => prefs.SetInt("k", i), () => prefs.Writes.Count, () => prefs.Writes[^1].Value, MemoryPreferenceStore.Kept),
        };

        // The count is sampled after each add, because a recorder that overshot and trimmed later
        // would still pass a check made only at the end.
        int most = 0;
        for (int i = 0; i < 5 * kept; i++)
        {
            add(i);
            most = Math.Max(most, count());
        }

        // The lower limit fails a recorder that stays within its bound by holding almost nothing.
        Assert.InRange(most, kept / 2, kept);
        Assert.Equal(5 * kept - 1, newest());
        // Played must also count the sounds already dropped from OneShots.
        if (recorder == "sounds") Assert.Equal(5 * kept, audio.Played);
    }
}
