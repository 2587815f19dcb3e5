/*
 * Turns lifecycle callbacks, named calls and task steps into ordered text entries, so a test can
 * compare whole sequences. Tests schedule the plain methods by name with Invoke and run the two
 * iterators with StartTask. Several probes can share one Journal, told apart by Tag, while fixed
 * and frame updates are only counted.
 */
using HotDice.Platform;

namespace HotDice.Tests.Platform;

/// <summary>A controller that writes what happens to it into a shared journal.</summary>
public class Probe : Controller
{
    public List<string> Journal { get; set; } = [];
    public string Tag { get; set; } = "p";
    public int Ticks { get; private set; }
    public int Frames { get; private set; }

    protected internal override void Awake() => Journal.Add($"{Tag}:awake");
    protected internal override void OnEnable() => Journal.Add($"{Tag}:enable");
    protected internal override void Start() => Journal.Add($"{Tag}:start");
    protected internal override void OnDisable() => Journal.Add($"{Tag}:disable");
    protected internal override void OnDestroy() => Journal.Add($"{Tag}:destroy");
    protected internal override void FixedUpdate() => Ticks++;
    protected internal override void Update() => Frames++;

    public void A() => Journal.Add($"{Tag}:A");
    public void B() => Journal.Add($"{Tag}:B");
    public void C() => Journal.Add($"{Tag}:C");
    public void CancelsB() { Journal.Add($"{Tag}:cancelB"); CancelInvoke(nameof(B)); }
    public void SchedulesA() { Journal.Add($"{Tag}:schedA"); Invoke(nameof(A), 0); }
    /// <summary>
    /// Inner starts before outer reaches its own wait, and both wait 0.1, so they come due together
    /// and the journal shows which resumes first.
    /// </summary>
    public IEnumerator<Wait?> StartsAnother()
    {
        Journal.Add("outer:0");
        StartTask(Steps("inner", 0.1f));
        yield return Wait.ForSeconds(0.1f);
        Journal.Add("outer:1");
    }

    /// <summary>
    /// Writes one entry more than there are waits: two waits of 0.1 give name:0 at the start,
    /// name:1 after 0.1 and name:2 after 0.2.
    /// </summary>
    public IEnumerator<Wait?> Steps(string name, params float[] waits)
    {
        Journal.Add($"{name}:0");
        for (int i = 0; i < waits.Length; i++)
        {
            yield return Wait.ForSeconds(waits[i]);
            Journal.Add($"{name}:{i + 1}");
        }
    }
}
