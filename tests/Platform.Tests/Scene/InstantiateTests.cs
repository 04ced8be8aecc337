/*
 * Checks that instantiating a template makes an independent copy whose inner references point into
 * the copy, while references to anything outside stay as they were. Small holder components below
 * carry one field for each kind of reference, and the tests compare those fields on the template
 * and on the copy. Templates are mostly built outside the world, whereas copies are added to the
 * host's world, so a host has to exist before Instantiate is called.
 */
namespace Pinfall.Platform.Tests.Scene;

public class InstantiateTests
{
    [Fact]
    public void ReferencesInsideTheCopyPointAtCopiesAndOutsideOnesStay()
    {
        using var host = new HeadlessHost();
        var outside = host.World.CreateObject("Outside");
        var asset = new SharedValue<float> { Name = "Points" };

        var template = new SceneObject("Ball");
        var child = new SceneObject("Mesh");
        child.Transform.SetParent(template.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        var holder = template.AddComponent<RefHolder>();
        var target = child.AddComponent<RefHolder>();
        // Covers each way a reference can be held: directly, in a list, inside plain data and as
        // an event's target. The target and the child belong to the template, while the outside
        // object and the asset do not.
        holder.other = target;
        holder.otherObject = child;
        holder.outside = outside;
        holder.points = asset;
        holder.list = [target, outside.Transform];
        holder.data = new PlainData { count = 3, target = child };
        holder.onHit.Add(target, "Ping");
        holder.counter = 7;

        // The given position is for the root. The child keeps its local offset of (0, 1, 0), so it
        // is expected at (10, 1, 0).
        var copy = host.World.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity, null);

        var copyHolder = copy.GetComponent<RefHolder>()!;
        var copyChild = copy.Transform.GetChild(0).SceneObject;
        var copyTarget = copyChild.GetComponent<RefHolder>()!;
        Assert.Equal("Ball(Clone)", copy.Name);
        Assert.Same(copyTarget, copyHolder.other);
        Assert.Same(copyChild, copyHolder.otherObject);
        Assert.Same(outside, copyHolder.outside);
        Assert.Same(asset, copyHolder.points);
        Assert.Equal(new object[] { copyTarget, outside.Transform }, copyHolder.list);
        // The list and the plain data must be new objects as well. If they were shared,
        // redirecting their entries would change the template.
        Assert.NotSame(holder.list, copyHolder.list);
        Assert.NotSame(holder.data, copyHolder.data);
        Assert.Equal(3, copyHolder.data!.count);
        Assert.Same(copyChild, copyHolder.data.target);
        Assert.Same(copyTarget, copyHolder.onHit.handlers[0].target);
        Assert.Equal(7, copyHolder.counter);
        Assert.Equal(0, copyHolder.runtimeOnly); // not authored, not copied
        Assert.Equal(new Vector3(10, 1, 0), copyChild.Transform.Position);

        // The template is untouched and not live.
        Assert.Null(template.World);
        Assert.Same(target, holder.other);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(400)] // a copy too big for its map to be kept for the next one
    public void ACopyMadeAfterAnotherRedirectsOnlyItsOwnReferences(int objects)
    {
        using var host = new HeadlessHost();
        var first = new SceneObject("First");
        // Starts at 1 because the root counts as one of the objects, so 3 means a root with two
        // parts.
        for (var i = 1; i < objects; i++)
            new SceneObject($"Part {i}").Transform.SetParent(first.Transform);
        var inFirst = first.Transform.GetChild(0).SceneObject.AddComponent<RefHolder>();
        host.World.Add(first);
        // This copy pairs the objects of the first template with their clones. If any of those
        // pairs were still in use for the next copy, inFirst would be swapped for its clone there.
        host.World.Instantiate(first, null, null, null);

        // The second template points at objects of the first from outside: its copies must keep them.
        var second = new SceneObject("Second");
        var holder = second.AddComponent<RefHolder>();
        holder.other = inFirst;
        holder.outside = first;
        holder.list = [inFirst, first.Transform];
        // The second round repeats the check right after a copy of the same template, not only
        // after a copy of the first one.
        for (var round = 0; round < 2; round++)
        {
            var copy = host.World.Instantiate(second, null, null, null).GetComponent<RefHolder>()!;
            Assert.Same(inFirst, copy.other);
            Assert.Same(first, copy.outside);
            Assert.Equal(new Component[] { inFirst, first.Transform }, copy.list);
        }
    }

    [Fact]
    public void InstantiatingAComponentReturnsTheMatchingComponentOfTheCopy()
    {
        using var host = new HeadlessHost();
        var live = host.World.CreateObject("Live");
        var holder = live.AddComponent<RefHolder>();
        holder.counter = 2;
        // Passing a component copies its whole object. The result is the component at the matching
        // place in the copy, already live under the world's roots.
        var copy = EngineObject.Instantiate(holder);
        Assert.NotSame(holder, copy);
        Assert.Equal(2, copy.counter);
        Assert.Same(copy, copy.SceneObject.GetComponent<RefHolder>());
        Assert.Contains(copy.SceneObject, host.World.Roots);
    }

    [Fact]
    public void CopyUnderAParentKeepsTheTemplatesLocalPose()
    {
        using var host = new HeadlessHost();
        var parent = host.World.CreateObject("Parent");
        parent.Transform.Position = new Vector3(0, 0, 5);
        var template = new SceneObject("T");
        template.Transform.LocalPosition = new Vector3(1, 0, 0);
        // No position is given, so the local (1, 0, 0) is kept and the parent's z = 5 is added,
        // giving (1, 0, 5). Keeping the world position instead would give (1, 0, 0).
        var copy = EngineObject.Instantiate(template, parent.Transform);
        Assert.Equal(new Vector3(1, 0, 5), copy.Transform.Position);
        Assert.Same(parent.Transform, copy.Transform.Parent);
    }

    [Fact]
    public void InactiveTemplateGivesInactiveCopyWithoutHooks()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var template = new SceneObject("T");
        // Switched off before the copy is made, so the copy starts inactive too and the shared log
        // must stay empty.
        template.SetActive(false);
        Recorder.AddTo(template, log, "t");
        var copy = EngineObject.Instantiate(template);
        Assert.False(copy.ActiveSelf);
        Assert.Empty(log);
    }
}

/// <summary>
/// Plain data and not an engine object, so a copy gets its own instance, and references inside it
/// are redirected like those of a component.
/// </summary>
[Serializable]
public sealed class PlainData
{
    public int count;
    public SceneObject? target;
}

public sealed class RefHolder : Component
{
    public RefHolder? other;
    public SceneObject? otherObject;
    public SceneObject? outside;
    public SharedValue<float>? points;
    public List<Component> list = [];
    public PlainData? data;
    public AuthoredEvent onHit = new();
    /// <summary>
    /// Private, but copied because of SerializeField. The public field below it is the opposite
    /// case, left out because of NonSerialized.
    /// </summary>
    [SerializeField] private int _counter;
    [NonSerialized] public int runtimeOnly;

    public int counter
    {
        get => _counter;
        set => _counter = value;
    }

    protected internal override void Awake() => runtimeOnly = 0;

    /// <summary>
    /// The event test names this method by the string "Ping", so a rename has to be made there as
    /// well.
    /// </summary>
    public void Ping() => runtimeOnly++;
}

/// <summary>
/// A type that can hold itself, which allows both a finite chain and an endless loop.
/// </summary>
[Serializable]
public sealed class Node
{
    public Node? next;
}

public sealed class NodeHolder : Component
{
    public Node? head;
}

public class InstantiateFaultTests
{
    [Fact]
    public void SelfReferringDataIsRefusedInsteadOfRecursingForever()
    {
        using var host = new HeadlessHost();
        var template = new SceneObject("Loop");
        var node = new Node();
        // Copying plain data follows its fields, and following this one would never reach an end.
        node.next = node;
        template.AddComponent<NodeHolder>().head = node;
        var e = Assert.Throws<InvalidOperationException>(() => EngineObject.Instantiate(template));
        Assert.Contains("refer to itself", e.Message);
        // The refused copy must leave nothing half made in the world.
        Assert.Empty(host.World.Roots);

        // A chain of plain data a few levels deep still copies.
        template.GetComponent<NodeHolder>()!.head = new Node { next = new Node { next = new Node() } };
        // Uses the same template with its data replaced, which also shows that the earlier refusal
        // does not stand in the way of a later copy.
        var copy = EngineObject.Instantiate(template).GetComponent<NodeHolder>()!;
        Assert.NotNull(copy.head!.next!.next);
    }

    [Fact]
    public void AuthoredFieldsOfStructsCanBeWritten()
    {
        var field = TypeModel.Of(typeof(Rect)).Fields[0];
        // Held as object so that Set writes into this one box. With a variable of type Rect, each
        // call would box a fresh copy and the written value would be lost. None of the starting
        // values is 9, so reading 9 back proves the write.
        object boxed = new Rect(1, 2, 3, 4);
        field.Set(boxed, 9f);
        Assert.Equal(9f, field.Get(boxed));
    }
}
