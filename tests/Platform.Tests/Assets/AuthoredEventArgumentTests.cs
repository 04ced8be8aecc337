/*
 * Checks how arguments travel from an authored handler to a component's operation, whether the
 * handler comes from JSON or from code. CupProbe is the target: its wired operations store what
 * they receive in public fields, which the tests read back after Invoke. The first tests load
 * handlers through ContentLoader and compare values or error messages; the later ones build
 * AuthoredEvent directly and look at allocation, at many targets and at handlers edited after use.
 * The first Invoke binds a handler, so several tests invoke more than once to cover the bound path
 * too.
 */
using Platform.Content;

namespace Pinfall.Platform.Tests.Assets;

/// <summary>
/// Idle is the zero value, so a new probe reads Idle until an operation changes it. The names and
/// their order also appear in an expected error message below.
/// </summary>
public enum CupStatus
{
    Idle,
    Win,
    Lose,
}

/// <summary>Operations of the kinds the game wires: by enum, by vector, and overloaded by name.</summary>
public sealed class CupProbe : Component
{
    public CupStatus status;
    public Vector3 target;
    public string label = "";
    public int number;
    public float amount;
    public bool flag;
    public SceneObject? pointed;
    /// <summary>
    /// Counts calls, which shows how often an event ran where the other fields only keep the last
    /// value.
    /// </summary>
    public int pings;
    public AuthoredEvent onEvent = new();

    [Wired]
    public void ChangeStatus(CupStatus s) => status = s;
    [Wired]
    public void MoveTo(Vector3 v) => target = v;
    [Wired]
    public void Label(string s) => label = s;
    /// <summary>
    /// Shares its name with the string overload; the prefix shows which one ran. For the argument
    /// "Win" this one would leave "status Win", the other plain "Win".
    /// </summary>
    [Wired]
    public void Label(CupStatus s) => label = "status " + s;
    [Wired]
    public void Count(int n) => number = n;
    [Wired]
    public void Scale(float f) => amount = f;
    [Wired]
    public void Toggle(bool b) => flag = b;
    [Wired]
    public void Point(SceneObject o) => pointed = o;
    [Wired]
    public void Ping() => pings++;
    /// <summary>
    /// Returns a value, unlike the other operations, to show that a result does not prevent wiring.
    /// </summary>
    [Wired]
    public bool Answer(CupStatus s)
    {
        status = s;
        return true;
    }
}

public class AuthoredEventArgumentTests
{
    /// <summary>
    /// With two dollar signs only doubled braces are filled in, so the single braces stay as JSON.
    /// </summary>
    private static string Document(string handler) => $$"""
        {"objects": [{"name": "Cup", "components": [
          {"type": "CupProbe", "onEvent": [{{handler}}]}
        ]}]}
        """;

    /// <summary>
    /// Names the object and its component type, the same names that Document writes; change them
    /// together.
    /// </summary>
    private const string Target = """{"ref": "Cup", "component": "CupProbe"}""";

    public static TheoryData<string, Func<CupProbe, object>, object> Wired => new()
    {
        { $$"""{"target": {{Target}}, "method": "ChangeStatus", "arg": "Win"}""", p => p.status, CupStatus.Win },
        { $$"""{"target": {{Target}}, "method": "Answer", "arg": "Lose"}""", p => p.status, CupStatus.Lose },
        { $$"""{"target": {{Target}}, "method": "MoveTo", "arg": [1, 2.5, -3]}""", p => p.target, new Vector3(1f, 2.5f, -3f) },
        // a name goes to the string operation where there is one
        { $$"""{"target": {{Target}}, "method": "Label", "arg": "Win"}""", p => p.label, "Win" },
    };

    [Theory]
    [MemberData(nameof(Wired))]
    public void EnumAndVectorArgumentsReachTheOperationAndSaveAsWritten(string handler, Func<CupProbe, object> read, object expected)
    {
        using var host = new HeadlessHost();
        var result = new ContentLoader(host.World).LoadText("cup.json", Document(handler));
        Assert.True(result.Succeeded, string.Join("\n", result.Errors));
        var cup = host.World.Find("Cup")!;
        // Loading only builds the handler; nothing reaches the probe before this call.
        cup.GetComponent<CupProbe>()!.onEvent.Invoke();
        Assert.Equal(expected, read(cup.GetComponent<CupProbe>()!));

        // Saved and loaded again, the handler does the same.
        var saved = new ContentSaver(host.World).Save(objects: [cup]);
        // A second world, so the saved reference has to resolve to the new Cup and cannot find the
        // first one.
        using var again = new HeadlessHost();
        var reloaded = new ContentLoader(again.World).LoadText("saved.json", saved);
        Assert.True(reloaded.Succeeded, saved + "\n" + string.Join("\n", reloaded.Errors));
        var copy = again.World.Find("Cup")!;
        copy.GetComponent<CupProbe>()!.onEvent.Invoke();
        Assert.Equal(expected, read(copy.GetComponent<CupProbe>()!));
    }

    /// <summary>
    /// The text "1" is refused although Enum.Parse would accept it as a number: a value has to be
    /// given by name. A vector needs exactly three entries, all of them numbers.
    /// </summary>
    [Theory]
    [InlineData("ChangeStatus", "\"Wn\"", "CupStatus has no value \"Wn\" (expected one of Idle, Win, Lose)")]
    [InlineData("ChangeStatus", "\"1\"", "CupStatus has no value \"1\"")]
    [InlineData("MoveTo", "[1, 2]", "a vector of three numbers [x, y, z]")]
    [InlineData("MoveTo", "[1, \"2\", 3]", "a vector of three numbers [x, y, z]")]
    [InlineData("MoveTo", "\"Win\"", "does not take an argument of type String")]
    [InlineData("ChangeStatus", "[1, 2, 3]", "does not take an argument of type Vector3")]
    public void ABadEnumOrVectorArgumentIsAContentError(string method, string arg, string message)
    {
        using var host = new HeadlessHost();
        // The errors are expected, so they are kept out of the log and read from the result.
        var result = new ContentLoader(host.World) { LogErrors = false }.LoadText("cup.json", Document($$"""{"target": {{Target}}, "method": "{{method}}", "arg": {{arg}}}"""));
        Assert.False(result.Succeeded);
        Assert.Contains(result.Errors, e => e.ToString().Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void InvokingHandlersWithConstantsAllocatesNothing()
    {
        using var host = new HeadlessHost();
        var obj = host.World.CreateObject("Cup");
        var probe = obj.AddComponent<CupProbe>();
        var e = new AuthoredEvent()
            .Add(probe, "ChangeStatus", CupStatus.Lose)
            .Add(probe, "MoveTo", new Vector3(4f, 5f, 6f))
            .Add(probe, "Count", 7)
            .Add(probe, "Scale", 0.25f)
            .Add(probe, "Toggle", true)
            .Add(probe, "Label", "plain")
            .Add(probe, "Point", obj)
            .Add(probe, "Ping");
        e.Invoke(); // binds

        // Counts this thread alone, so tests running in parallel do not disturb it. It is read
        // after the binding call, whose allocations are not part of the claim.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
            e.Invoke();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // 101 pings are the binding call plus the 100 in the loop.
        Assert.Equal((CupStatus.Lose, new Vector3(4f, 5f, 6f), 7, 0.25f, true, "plain", obj, 101), (probe.status, probe.target, probe.number, probe.amount, probe.flag, probe.label, probe.pointed, probe.pings));
    }

    [Fact]
    public void HandlersTakingTheRaisedValueGetItWithoutBoxing()
    {
        using var host = new HeadlessHost();
        var obj = host.World.CreateObject("Cup");
        var probe = obj.AddComponent<CupProbe>();
        // Added without a constant, so Scale receives the raised value; Ping has no parameter and
        // just runs.
        var numbers = new AuthoredEvent().Add(probe, "Scale").Add(probe, "Ping");
        var counts = new AuthoredEvent().Add(probe, "Count");
        numbers.Invoke(0.5f); // binds
        counts.Invoke(1);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            numbers.Invoke(i * 0.25f);
            counts.Invoke(i);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The last round has i = 99, so amount is 24.75 and number 99; pings are 1 + 100.
        Assert.Equal((99 * 0.25f, 99, 101), (probe.amount, probe.number, probe.pings));
        // A value of another type than the operation takes gives it the default, as before.
        counts.Invoke(2.5f);
        // The loop left 99 here, so zero proves that Count was called with the default and not
        // skipped.
        Assert.Equal(0, probe.number);
    }

    [Fact]
    public void HandlersOfManyTargetsOfOneTypeEachReachTheirOwnTargetAndFollowAChangedOperation()
    {
        using var host = new HeadlessHost();
        var probes = Enumerable.Range(0, 3).Select(i => host.World.CreateObject($"Cup {i}").AddComponent<CupProbe>()).ToList();
        // Each event gets its own constants, so a target or argument mixed up between events would
        // show in the pairs below.
        var events = probes.Select((p, i) => new AuthoredEvent().Add(p, "Count", i + 10).Add(p, "Label", "cup " + i)).ToList();
        foreach (var e in events)
            e.Invoke();
        Assert.Equal([(10, "cup 0"), (11, "cup 1"), (12, "cup 2")], probes.Select(p => (p.number, p.label)));

        // The same handler, pointed at another operation, another argument kind and another target.
        var h = events[0].handlers[1];
        // This handler is already bound to Label on the first probe, so the next Invoke has to
        // notice the edits and not reuse that binding.
        h.method = "ChangeStatus";
        h.argumentKind = ArgumentKind.Enum;
        // An enum constant is kept by name in stringArgument, which is why the kind has to change
        // along with it.
        h.stringArgument = nameof(CupStatus.Win);
        h.target = probes[2];
        events[0].Invoke();
        // The old target keeps its label and stays Idle; only the third probe becomes Win, and its
        // own label is untouched.
        Assert.Equal(("cup 0", CupStatus.Idle), (probes[0].label, probes[0].status));
        Assert.Equal(("cup 2", CupStatus.Win), (probes[2].label, probes[2].status));
    }

    [Fact]
    public void AConstantChangedAfterTheFirstCallIsTheOneGiven()
    {
        using var host = new HeadlessHost();
        var probe = host.World.CreateObject("Cup").AddComponent<CupProbe>();
        var e = new AuthoredEvent().Add(probe, "ChangeStatus", CupStatus.Win).Add(probe, "Count", 1);
        e.Invoke();
        // Edits the constants alone, leaving target and method as they were when bound.
        e.handlers[0].stringArgument = nameof(CupStatus.Lose);
        e.handlers[1].intArgument = 2;
        e.Invoke();
        Assert.Equal((CupStatus.Lose, 2), (probe.status, probe.number));
    }

    [Fact]
    public void HandlersOfOneKindNamingDifferentEnumValuesEachGiveTheirOwn()
    {
        using var host = new HeadlessHost();
        var probes = Enumerable.Range(0, 2).Select(i => host.World.CreateObject($"Cup {i}").AddComponent<CupProbe>()).ToList();
        var win = new AuthoredEvent().Add(probes[0], "ChangeStatus", CupStatus.Win);
        var lose = new AuthoredEvent().Add(probes[1], "ChangeStatus", CupStatus.Lose);
        // The first round binds and the second runs already bound, so an enum value shared between
        // the two handlers would show in either.
        for (var round = 0; round < 2; round++)
        {
            win.Invoke();
            lose.Invoke();
            Assert.Equal((CupStatus.Win, CupStatus.Lose), (probes[0].status, probes[1].status));
            // Reset, so the second round cannot pass on values left by the first.
            probes[0].status = probes[1].status = CupStatus.Idle;
        }
    }
}
