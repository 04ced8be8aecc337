/*
 * Declares enums, plain data, components and an asset whose fields and methods give content
 * documents something to fill in and call. Everything gathers the field kinds in one component,
 * while the smaller types cover nesting, inheritance and self-reference. Receiver and HookRecorder
 * write what happens to them into lists shared by their instances on the same thread. Entries stay
 * there until removed, so code that wants only its own entries has to clear the list first.
 */
namespace Pinfall.Platform.Tests.Content;

public enum Mood
{
    Calm,
    Angry,
    Sleepy,
}

/// <summary>
/// Each value is a separate bit, so parts combine: Head | Wings is 1 + 4 = 5.
/// </summary>
[Flags]
public enum BodyParts
{
    None = 0,
    Head = 1,
    Tail = 2,
    Wings = 4,
}

/// <summary>
/// speed starts at 1 and tags as an empty list, so a document that leaves them out can be told from
/// one that sets zero or null.
/// </summary>
[Serializable]
public class Stats
{
    public int level;
    public float speed = 1f;
    public List<string> tags = [];
    public SceneObject? owner;
}

[Serializable]
public struct Span
{
    public float min;
    public float max;
}

/// <summary>
/// Being abstract, it cannot be created itself; a field of this type needs a concrete class such as
/// Circle.
/// </summary>
[Serializable]
public abstract class Shape
{
    public string label = "";
}

[Serializable]
public sealed class Circle : Shape
{
    public float radius;
}

/// <summary>A component with a field of every kind a content file can hold.</summary>
public class Everything : Component
{
    public bool flag;
    public int count;
    public long big;
    public float speed;
    public double precise;
    public string label = "";
    public char letter = 'a';
    public byte small;
    public uint unsignedCount;
    public Mood mood;
    public BodyParts parts;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    /// <summary>
    /// Starts at a value other than zero, as do tint and the two rotations, so a field the document
    /// left alone differs from one that was cleared.
    /// </summary>
    public Vector4 colour = Vector4.One;
    public Color tint = Color.White;
    public Color glow;
    public Quaternion rotation = Quaternion.Identity;
    public Quaternion turned = Quaternion.Identity;
    /// <summary>
    /// Null means not set, which stays distinct from an authored 0.
    /// </summary>
    public int? maybe;
    public float notANumber;
    public List<int> numbers = [];
    public float[] weights = [];
    public List<Vector3> points = [];
    public Stats stats = new();
    public Span span;
    public List<Stats> manyStats = [];
    public Shape? shape;
    public SceneObject? other;
    public Everything? sibling;
    public Transform? childTransform;
    public Receiver? secondReceiver;
    public SharedValue<float>? score;
    public EventChannel? channel;
    public SceneObject? template;
    public Receiver? templateReceiver;
    public SharedList<SceneObject>? list;
    public ValueRef<float> inlineRef = new();
    public ValueRef<float> sharedRef = new();
    public ValueRef<bool> constantRef = new();
    public ValueRef<SceneObject> objectRef = new();
    public AuthoredEvent onSomething = new();
    /// <summary>
    /// Private, and marked to be serialized all the same; Hidden lets a test read what was loaded.
    /// The public field after it is the opposite case, marked to be left out.
    /// </summary>
    [SerializeField] private float hidden = 0f;
    [NonSerialized] public int runtime;

    public float Hidden => hidden;
}

/// <summary>Operations for authored events to call, recording each call.</summary>
public class Receiver : Component
{
    public int tally;

    /// <summary>
    /// An initializer on a thread-static field would run for one thread only, so Calls creates the
    /// list on first use in each thread. Tests running on different threads therefore do not mix
    /// their entries.
    /// </summary>
    [ThreadStatic] private static List<string>? _calls;

    public static List<string> Calls => _calls ??= [];

    /// <summary>
    /// The wired methods differ in their argument: none, a number, a bool, a string, a shared value
    /// or an object. Each entry starts with the component's name because instances share the list.
    /// </summary>
    [Wired]
    public void Ping() => Calls.Add($"{Name}.Ping");
    [Wired]
    public void Count(int n) => Calls.Add($"{Name}.Count({n})");
    [Wired]
    public void Scale(float f) => Calls.Add($"{Name}.Scale({f})");
    [Wired]
    public void Toggle(bool b) => Calls.Add($"{Name}.Toggle({b})");
    [Wired]
    public void Say(string s) => Calls.Add($"{Name}.Say({s})");
    [Wired]
    public void Take(SharedValue<float> v) => Calls.Add($"{Name}.Take({v.Name})");
    [Wired]
    public void Point(SceneObject o) => Calls.Add($"{Name}.Point({o.Name})");
}

/// <summary>Records its creation and validation hooks, in order, with its label.</summary>
public class HookRecorder : Component
{
    public string label = "";
    public SharedValue<float>? score;

    [ThreadStatic] private static List<string>? _log;

    public static List<string> Log => _log ??= [];

    /// <summary>
    /// Reads the score at the moment of the call, so the entry shows whether the reference was
    /// already set when Awake ran.
    /// </summary>
    protected internal override void Awake() => Log.Add(score is null ? $"{label}:Awake" : $"{label}:Awake score={score.Value}");
    protected internal override void OnValidate() => Log.Add($"{label}:OnValidate");
}

/// <summary>An asset type of the kind the game defines (a sound set, a profile shape).</summary>
public class Palette : Asset
{
    public List<Vector4> colours = [];
    public float weight = 1f;
    /// <summary>
    /// Counts the OnLoaded calls on this instance, so a hook that runs twice shows as 2. It is kept
    /// out of the authored data.
    /// </summary>
    [NonSerialized] public int loadedCalls;

    protected internal override void OnLoaded() => loadedCalls++;
}

/// <summary>Plain data that can point at itself, and a field type that is not authored data.</summary>
[Serializable]
public class Link
{
    public int value;
    /// <summary>
    /// May point back to this same object or an earlier one, so code that walks the links cannot
    /// rely on reaching null.
    /// </summary>
    public Link? next;
}

public class Chain : Component
{
    public Link head = new();
    public Dictionary<string, int> lookup = [];
}

/// <summary>A transform with fields of its own, as user-interface rectangles have.</summary>
public class WideTransform : Transform
{
    public float width = 1f;
}
