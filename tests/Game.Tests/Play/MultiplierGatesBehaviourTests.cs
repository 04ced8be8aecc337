/*
 * Checks the gate pair's multiplying, its search for free spots, its labels and its subscriptions
 * in a headless world without gravity. The constructor builds one pair with a trigger volume and a
 * label per side, and the helpers add balls and blockers around it. Most tests hand a ball's
 * collider straight to MultiplyBallLeft or MultiplyBallRight and read the result at once; the
 * pass-through tests give the ball a velocity and advance the host, so the trigger callbacks do
 * the work. Outcomes are read from clonedBalls, posList, the animator's triggers and the bodies
 * found in the world. The last test leaves this rig alone and loads the shipped gate pair into a
 * host of its own.
 */
namespace Pinfall.Game.Tests.Play;

public class MultiplierGatesBehaviourTests : IDisposable
{
    private const int BallLayer = 8;
    private const int PinLayer = 9;
    private readonly HeadlessHost _host = new();
    private readonly MultiplierGatesBehaviour _gates;
    private readonly Animator _animator;
    /// <summary>
    /// Shared by the balls made here; 60 lies far above the 1.5 seconds the tests advance, so a
    /// ball should not run out of lifetime in the middle of a run.
    /// </summary>
    private readonly SharedValue<float> _lifetime = new() { Name = "Lifetime", InitialValue = 60f };

    public MultiplierGatesBehaviourTests()
    {
        // There is no floor in this world, so with gravity a moving ball would drop away from the
        // gates at y = 0.
        _host.World.GetModule<PhysicsWorld>().Gravity = Vector3.Zero;
        var pair = new SceneObject("Gates");
        _gates = pair.AddComponent<MultiplierGatesBehaviour>();
        _gates.leftGateCollisionCallbacks = Volume(pair, "Left", -1f);
        _gates.rightGateCollisionCallbacks = Volume(pair, "Right", 1f);
        _gates.txtMultiplierLeft = Label(pair, "LeftLabel");
        _gates.txtMultiplierRight = Label(pair, "RightLabel");
        _animator = pair.AddComponent<Animator>();
        _animator.States.Add(new AnimatorState { Name = "Blue", Trigger = "ShineBlue" });
        _animator.States.Add(new AnimatorState { Name = "Pink", Trigger = "ShinePink" });
        _gates.GatesAnimator = _animator;
        _gates.leftGateMultiplier = 3;
        _gates.rightGateMultiplier = 5;
        // The constant is a layer index while the gate takes a bit mask: 1 << 8 is 256.
        _gates.ballLayer = 1 << BallLayer;
        // The pair enters the world last, when its labels, volumes and multipliers are set: the
        // label test expects "x3" and "x5" from creation alone.
        _host.World.Add(pair);
    }

    public void Dispose() => _host.Dispose();

    // Two trigger volumes side by side across +z, 1.8 wide, touching at x = 0.
    private static Engine3DCollisionCallbacks Volume(SceneObject pair, string name, float x)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(pair.Transform);
        o.Transform.LocalPosition = new Vector3(x, 0f, 3f);
        var box = o.AddComponent<BoxCollider>();
        // With centres at x = -1 and x = 1, the left box covers x from -2 to 0 and the right one 0
        // to 2; both cover z from 2.75 to 3.25.
        box.Size = new Vector3(2f, 2f, 0.5f);
        box.IsTrigger = true;
        return o.AddComponent<Engine3DCollisionCallbacks>();
    }

    private static TextLabel Label(SceneObject pair, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(pair.Transform);
        return o.AddComponent<TextLabel>();
    }

    private SceneObject Ball(Vector3 position, Vector3 velocity = default, Vector3 spin = default)
    {
        var o = _host.World.CreateObject("Ball");
        o.Layer = BallLayer;
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>().Radius = 0.15f;
        var body = o.AddComponent<Rigidbody>();
        body.Velocity = velocity;
        body.AngularVelocity = spin;
        // Without angular drag the spin given here stays as it is, so a copy's spin can be
        // compared exactly.
        body.AngularDrag = 0f;
        var ball = o.AddComponent<BallBehaviour>();
        ball.rigidbody = body;
        ball.ballLifetime = _lifetime;
        return o;
    }

    /// <summary>
    /// A blocker is a bare collider without a body, so it can take a spot in the search but is not
    /// counted by Balls().
    /// </summary>
    private void Blocker(Vector3 position, int layer = BallLayer, float radius = 0.05f)
    {
        var o = _host.World.CreateObject("Blocker");
        o.Layer = layer;
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>().Radius = radius;
    }

    /// <summary>
    /// Looks for bodies and not for BallBehaviour, so a pin or a ball that lost its behaviour
    /// counts too.
    /// </summary>
    private List<SceneObject> Balls()
        => _host.World.FindObjectsOfType<Rigidbody>().Select(b => b.SceneObject).ToList();

    // Walks the search to its end, blocking each spot it returns, and counts the spots per ring.
    private List<int> RingSizes(Vector3 origin)
    {
        // Sorted by ring number, so the values come out from the innermost ring outwards.
        var perRing = new SortedDictionary<int, int>();
        // Bounds the walk in case the search keeps returning spots; the largest case below needs
        // only 33 of them.
        for (var guard = 0; guard < 1000; guard++)
        {
            var offset = _gates.GetAvailableOffsetAroundPos(origin);
            if (offset is not { } o)
                return [.. perRing.Values];
            // Ring n lies at 2 * n * ballCloneOffset, so an offset of 1.2 with a spacing of 0.3 is
            // ring 2; rounding absorbs the float error of the length. A spacing of zero or NaN
            // never gets here, as the search must return null first.
            var ring = (int)MathF.Round(o.Length() / (2f * _gates.ballCloneOffset));
            perRing[ring] = perRing.GetValueOrDefault(ring) + 1;
            // The spot has to be taken before the next call, or the search would return it again
            // until the guard runs out.
            Blocker(origin + o);
        }
        throw new InvalidOperationException("The search never ran out of free spots.");
    }

    /// <summary>
    /// The expected counts fit round(ring / spacing) for rings 1, 2 and so on while the ring number
    /// is below maxIter. With 0.3 and 5 that is 3.33, 6.67, 10 and 13.33, giving 3, 7, 10 and 13;
    /// with a limit of 1 not even the first ring is tried.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 5f, new[] { 3, 7, 10, 13 })]
    [InlineData(0.3f, 2.5f, new[] { 3, 7 })]
    [InlineData(0.3f, 1f, new int[0])]
    [InlineData(0.5f, 4f, new[] { 2, 4, 6 })]
    [InlineData(0.4f, 3f, new[] { 2, 5 })]       // 1 / 0.4 = 2.5 rounds to the even 2
    [InlineData(0f, 5f, new int[0])]             // no step between candidates: none is tried
    [InlineData(-0.3f, 5f, new int[0])]
    [InlineData(float.NaN, 5f, new int[0])]
    [InlineData(0.3f, float.PositiveInfinity, new int[0])]
    public void TheSearchTriesEveryRingCandidateOnceAndThenGivesUp(float spacing, float maxIter, int[] expected)
    {
        _gates.ballCloneOffset = spacing;
        _gates.findAvailablePosMaxIter = maxIter;
        Assert.Equal(expected, RingSizes(new Vector3(10f, 0f, 10f)));
    }

    [Fact]
    public void EachRingStartsTowardsPlusXAndTurnsTowardsPlusZ()
    {
        var origin = new Vector3(10f, 1f, 10f);
        Assert.Equal(new Vector3(0.6f, 0f, 0f), _gates.GetAvailableOffsetAroundPos(origin));

        Blocker(origin + new Vector3(0.6f, 0f, 0f));
        var second = _gates.GetAvailableOffsetAroundPos(origin)!.Value;
        // Three spots on the first ring are 120 degrees apart, so the second lies at about x =
        // -0.3, z = 0.52.
        Assert.Equal(0.6f * MathF.Cos(2f * MathF.PI / 3f), second.X, 1e-5f);
        Assert.Equal(0.6f * MathF.Sin(2f * MathF.PI / 3f), second.Z, 1e-5f);

        Blocker(origin + second);
        // The third spot, at 240 degrees, is worked out here and not asked for; with all three
        // taken the search must move on to radius 1.2 and begin at angle zero again.
        Blocker(origin + new Vector3(0.6f * MathF.Cos(4f * MathF.PI / 3f), 0f, 0.6f * MathF.Sin(4f * MathF.PI / 3f)));
        var outer = _gates.GetAvailableOffsetAroundPos(origin)!.Value;
        Assert.Equal(1.2f, outer.X, 1e-5f);
        Assert.Equal(0f, outer.Z, 1e-5f);
    }

    [Fact]
    public void OnlyObjectsOnTheBallLayerTakeASpot()
    {
        var origin = new Vector3(10f, 0f, 10f);
        // The pin sits right on the first candidate, so only its layer, absent from the ballLayer
        // mask, can keep that spot free.
        Blocker(origin + new Vector3(0.6f, 0f, 0f), PinLayer, radius: 0.2f);
        Assert.Equal(new Vector3(0.6f, 0f, 0f), _gates.GetAvailableOffsetAroundPos(origin));
    }

    /// <summary>
    /// The ball itself counts towards the multiplier, so 3 makes two copies. The multiplier is
    /// unsigned and 0 - 1 would wrap to 4294967295, which is why zero has its own row. Even the
    /// rows without copies expect the ball to be recorded and the gate to shine.
    /// </summary>
    [Theory]
    [InlineData(3u, 2)]
    [InlineData(5u, 4)]
    [InlineData(1u, 0)]
    [InlineData(0u, 0)]
    public void AGateAddsOneCopyLessThanItsMultiplierMovingLikeTheBall(uint multiplier, int copies)
    {
        _gates.leftGateMultiplier = multiplier;
        var velocity = new Vector3(0.5f, 0f, 4f);
        var spin = new Vector3(3f, 0f, -1f);
        var ball = Ball(new Vector3(-1f, 0f, 3f), velocity, spin);

        _gates.MultiplyBallLeft(ball.GetComponent<Collider>()!);

        var made = Balls().Where(b => b != ball).ToList();
        Assert.Equal(copies, made.Count);
        Assert.All(made, c =>
        {
            Assert.Equal(velocity, c.GetComponent<Rigidbody>()!.Velocity);
            Assert.Equal(spin, c.GetComponent<Rigidbody>()!.AngularVelocity);
            Assert.Equal(BallLayer, c.Layer);
        });
        // The ball comes first and its copies follow in the order they were made, while posList
        // holds the copies' positions only.
        Assert.Equal([ball, .. made], _gates.clonedBalls);
        Assert.Equal(made.Select(c => c.Transform.Position), _gates.posList);
        Assert.True(_animator.IsTriggerSet("ShineBlue"));
        Assert.False(_animator.IsTriggerSet("ShinePink"));
    }

    /// <summary>
    /// A multiplier of 5 makes four copies, one more than the first ring holds. No step runs
    /// between them, so each copy must already block its spot when the next one searches.
    /// </summary>
    [Fact]
    public void EachCopyTakesTheNextFreeSpotAroundTheBall()
    {
        var ball = Ball(new Vector3(-1f, 0f, 3f));
        _gates.MultiplyBallRight(ball.GetComponent<Collider>()!);

        var offsets = _gates.posList.Select(p => p - ball.Transform.Position).ToList();
        Assert.Equal(4, offsets.Count);
        for (var i = 0; i < 3; i++)
            Assert.Equal(0.6f, offsets[i].Length(), 1e-4f);     // the first ring holds three
        Assert.Equal(new Vector3(1.2f, 0f, 0f), offsets[3]);    // then the second starts at +x
        Assert.Equal(4, offsets.Distinct().Count());
        Assert.True(_animator.IsTriggerSet("ShinePink"));
    }

    [Theory]
    [InlineData(true, -1f)]
    [InlineData(false, 1f)]
    public void WithEverySpotTakenCopiesLineUpTowardsTheGatesWorldSide(bool left, float side)
    {
        // Turned by 90 degrees, the pair's own x axis lies along world z, so a fallback that used
        // it would put the copies off the expected line.
        _gates.SceneObject.Transform.Rotation = Rotation.Euler(0f, 90f, 0f); // the gate's own axes do not matter
        var ball = Ball(new Vector3(20f, 0f, 20f));
        // One sphere of radius 5 centred on the ball covers the candidates of the rings, which
        // leaves only the fallback.
        Blocker(ball.Transform.Position, radius: 5f);
        _gates.leftGateMultiplier = 3;
        _gates.rightGateMultiplier = 3;

        if (left)
            _gates.MultiplyBallLeft(ball.GetComponent<Collider>()!);
        else
            _gates.MultiplyBallRight(ball.GetComponent<Collider>()!);

        // The fallback steps by the clone spacing: for the left gate the ball at x = 20 gets
        // copies at 19.7 and 19.4.
        var expected = new[] { 0.3f, 0.6f }.Select(d => ball.Transform.Position + new Vector3(side * d, 0f, 0f));
        Assert.Equal(expected, _gates.posList);
    }

    [Fact]
    public void ABallPassingThroughTheGatesIsMultipliedOnceAndItsCopiesNeverAgain()
    {
        // The ball runs through the left gate next to the right one: one copy lands in the right gate's volume.
        var ball = Ball(new Vector3(-0.25f, 0f, 0f), new Vector3(0f, 0f, 6f));
        // At speed 6 the ball covers 9 units, well past the volumes around z = 3.
        _host.AdvanceSeconds(1.5f);

        Assert.Equal(3, Balls().Count);
        Assert.Equal(3, _gates.clonedBalls.Count);
        Assert.Contains(ball, _gates.clonedBalls);
        // The first spot of the ring is 0.6 towards +x, at x = 0.35 and so inside the right
        // volume; the total still stays at the left gate's three.
        Assert.Contains(_gates.clonedBalls, c => c.Transform.Position.X > 0f);
    }

    /// <summary>
    /// A multiplier of 1 adds nothing but must still record the ball, or the right gate would go on
    /// to make four copies of it.
    /// </summary>
    [Fact]
    public void ABallRecordedWithoutCopiesStillPassesTheOtherGateWithoutEffect()
    {
        _gates.leftGateMultiplier = 1;
        var ball = Ball(new Vector3(-1f, 0f, 3f));
        _gates.MultiplyBallLeft(ball.GetComponent<Collider>()!);
        _gates.MultiplyBallRight(ball.GetComponent<Collider>()!);

        Assert.Equal([ball], Balls());
        Assert.Equal([ball], _gates.clonedBalls);
        Assert.False(_animator.IsTriggerSet("ShinePink"));
    }

    [Fact]
    public void AnotherGatePairMultipliesACopyAgain()
    {
        var ball = Ball(new Vector3(-1f, 0f, 3f));
        _gates.MultiplyBallLeft(ball.GetComponent<Collider>()!);
        // Index 0 is the ball itself, so index 1 is the first copy.
        var copy = _gates.clonedBalls[1];

        var other = _host.World.Instantiate(_gates.SceneObject, new Vector3(0f, 0f, 50f), Quaternion.Identity, null)
            .GetComponent<MultiplierGatesBehaviour>()!;
        other.MultiplyBallLeft(copy.GetComponent<Collider>()!);

        // Three balls from the first pair plus two new ones. Had the new pair taken over the first
        // one's list, it would ignore the copy and the total would stay at three.
        Assert.Equal(5, Balls().Count);
        Assert.Equal(3, other.clonedBalls.Count);
    }

    [Fact]
    public void ObjectsWithoutALiveBallBehaviourAreIgnored()
    {
        var pin = _host.World.CreateObject("Pin");
        pin.Layer = BallLayer;
        pin.AddComponent<SphereCollider>();
        pin.AddComponent<Rigidbody>();
        var burst = Ball(new Vector3(-1f, 0f, 3f));
        // Only the behaviour goes; the object keeps its collider, body and ball layer, so neither
        // the layer nor a missing body can explain why it is ignored.
        _host.World.DestroyImmediate(burst.GetComponent<BallBehaviour>());

        _gates.MultiplyBallLeft(pin.GetComponent<Collider>()!);
        _gates.MultiplyBallLeft(burst.GetComponent<Collider>()!);

        Assert.Equal(2, Balls().Count);
        Assert.Empty(_gates.clonedBalls);
        Assert.False(_animator.IsTriggerSet("ShineBlue"));
    }

    [Fact]
    public void ADisabledPairIgnoresItsGatesAndEnablingAgainSubscribesOnce()
    {
        _gates.Enabled = false;
        Assert.Null(_gates.leftGateCollisionCallbacks!.TriggerEnterCallback);
        _gates.Enabled = true;
        _gates.Enabled = false;
        _gates.Enabled = true;

        var ball = Ball(new Vector3(-1f, 0f, 0f), new Vector3(0f, 0f, 6f));
        _host.AdvanceSeconds(1.5f);

        Assert.Equal(3, Balls().Count);
        // The ball count alone would not reveal a double subscription, because a second call finds
        // the ball already recorded; the invocation list does.
        Assert.Single(_gates.leftGateCollisionCallbacks.TriggerEnterCallback!.GetInvocationList());
    }

    [Fact]
    public void CopiesBeyondTheLiveBallCapAreSkipped()
    {
        var cap = new BallCap { Name = "Cap", maxLiveBalls = 4 };
        _gates.ballCap = cap;
        _gates.leftGateMultiplier = 5;
        // Built apart from Ball() because these balls need a LiveBallCounter. The template stays
        // outside the world, so the count is 2 after two instances.
        var template = new SceneObject("BallTemplate") { Layer = BallLayer };
        template.AddComponent<SphereCollider>().Radius = 0.15f;
        template.AddComponent<Rigidbody>();
        template.AddComponent<BallBehaviour>().ballLifetime = _lifetime;
        template.AddComponent<LiveBallCounter>().cap = cap;
        var first = _host.World.Instantiate(template, new Vector3(-1f, 0f, 3f), Quaternion.Identity, null);
        // Far from the gates, this ball only uses up room: of the four copies asked for, two fit
        // under the cap of 4.
        _host.World.Instantiate(template, new Vector3(-1f, 0f, -30f), Quaternion.Identity, null);
        Assert.Equal(2, cap.LiveCount);

        _gates.MultiplyBallLeft(first.GetComponent<Collider>()!);

        Assert.Equal(4, Balls().Count);
        Assert.Equal(4, cap.LiveCount);
        Assert.False(cap.HasRoom);
    }

    /// <summary>
    /// The last row is the largest uint, which would show as -1 if the label went through a signed
    /// int.
    /// </summary>
    [Theory]
    [InlineData(3u, 5u, "x3", "x5")]
    [InlineData(0u, 12u, "x0", "x12")]
    [InlineData(4294967295u, 1u, "x4294967295", "x1")]
    public void TheLabelsShowTheMultipliersAtCreationAndOnEveryEdit(uint left, uint right, string leftText, string rightText)
    {
        Assert.Equal(("x3", "x5"), (_gates.txtMultiplierLeft!.Text, _gates.txtMultiplierRight!.Text));
        _gates.leftGateMultiplier = left;
        _gates.rightGateMultiplier = right;
        // Validate plays the part of an edit; the labels are read again only after it.
        _host.World.Validate(_gates);
        Assert.Equal((leftText, rightText), (_gates.txtMultiplierLeft.Text, _gates.txtMultiplierRight.Text));
    }

    [Fact]
    public void TheShippedGatePairLabelsItsGatesAndMultipliesABallRunningThroughIt()
    {
        using var host = new HeadlessHost();
        var content = ShippedContent.Folder;
        Platform.Content.ContentSettings.Apply(host.World, content);
        // The gate pair raises the shared sound channel with its own sound set.
        var loaded = new Platform.Content.ContentLoader(host.World).LoadFiles(
            [Path.Combine(content, "assets", "ui.json"), Path.Combine(content, "assets", "sounds.json"), Path.Combine(content, "templates", "gates.json")]);
        Assert.True(loaded.Succeeded, string.Join("\n", loaded.Errors));
        host.World.GetModule<PhysicsWorld>().Gravity = Vector3.Zero;

        var pair = host.World.Instantiate(loaded.Template("GatePair")!, new Vector3(0f, 0f, 5f), Quaternion.Identity, null);
        var gates = pair.GetComponent<MultiplierGatesBehaviour>()!;
        Assert.Equal(("x2", "x3"), (gates.txtMultiplierLeft!.Text, gates.txtMultiplierRight!.Text));
        var ball = host.World.CreateObject("Ball");
        ball.Layer = LayerMask.NameToLayer("Ball");
        // A positive x leads through the right gate, whose "x3" label matches the three recorded
        // balls and the pink shine expected below.
        ball.Transform.Position = new Vector3(0.95f, 0.3f, 0f);
        ball.AddComponent<SphereCollider>().Radius = 0.15f;
        var body = ball.AddComponent<Rigidbody>();
        body.Velocity = new Vector3(0f, 0f, 5f);
        var behaviour = ball.AddComponent<BallBehaviour>();
        behaviour.rigidbody = body;
        behaviour.ballLifetime = new SharedValue<float> { Name = "Lifetime", InitialValue = 60f };

        host.AdvanceUntil(() => gates.clonedBalls.Count > 0, 120);
        // The wait ends as soon as the ball is recorded; one more step gives the animator time to
        // turn its trigger into the current state.
        host.Step();

        Assert.Equal(3, gates.clonedBalls.Count);
        Assert.Equal("ShinePink", pair.GetComponent<Animator>()!.CurrentStateName);
        // A single warning or error in the log fails the test, even if the gates themselves
        // behaved.
        Assert.DoesNotContain(host.World.Log.Entries, e => e.Level != LogLevel.Info);
    }
}
