/*
 * Checks the cup shown at a level's end: which of its two models a status shows, how a win raises
 * and bobs it, how its shine turns and how a loss drops its pieces. xUnit builds a new instance
 * for each test, so the constructor assembles a fresh headless world with a camera and a hand-made
 * cup. Tests step that world, request statuses through ChangeStatus and read the results from the
 * cup. The last two theories leave that cup alone and build a second host, one around the shipped
 * cup template and one around a cup wired up in JSON.
 */
namespace Pinfall.Game.Tests.Play;

public class CupAnimatorTests : IDisposable
{
    private const float Duration = 1f;
    private readonly HeadlessHost _host = new();
    private readonly CupAnimator _cup;
    private readonly SceneObject _camera;
    private readonly List<Rigidbody> _pieces = [];
    private readonly Rigidbody _hiddenPiece;

    /// <summary>
    /// The camera joins the world before the cup because the cup looks it up on creation. The cup's
    /// fields are filled before it is added, so they are in place by then, and Validate comes last
    /// to fill ShineMesh from the child named Mesh.
    /// </summary>
    public CupAnimatorTests()
    {
        _camera = new SceneObject("Camera") { Tag = "MainCamera" };
        _camera.AddComponent<Camera>();
        _camera.Transform.Position = new Vector3(0f, 3f, -10f);
        _host.World.Add(_camera);

        var root = new SceneObject("Cup");
        root.Transform.Position = new Vector3(0f, 0f, 20f);
        var full = Child(root, "Full");
        var body = Child(full, "Body");
        var bling = full.AddComponent<ParticleEffect>();
        bling.Looping = true;
        bling.PlayOnAwake = true;
        var broken = Child(root, "Broken");
        // The broken model starts hidden and its pieces kinematic, so nothing falls until a loss.
        broken.SetActive(false);
        // The pieces sit at x 0, 0.3 and 0.6 and are 0.2 wide, which leaves gaps of 0.1 so that
        // they do not push one another.
        for (var i = 0; i < 3; i++)
            _pieces.Add(Piece(broken, new Vector3(i * 0.3f, 1f, 0f)));
        // Stays out of _pieces, whose members are all expected to come loose and fall.
        _hiddenPiece = Piece(broken, new Vector3(0f, 1.5f, 0f));
        _hiddenPiece.SceneObject.SetActive(false);
        var shine = Child(root, "Shine");
        Child(shine, "Mesh");

        _cup = root.AddComponent<CupAnimator>();
        _cup.Mesh = body.Transform;
        _cup.FullCup = full;
        _cup.BrokenCup = broken;
        _cup.BlingParticle = bling;
        _cup.Shine = shine.Transform;
        // AnimationSpeed acts as a length in seconds: the rise is complete once Duration has
        // passed, so a larger value means a slower cup.
        _cup.AnimationSpeed = Duration;
        _cup.FloatAmplitude = 0.25f;
        _cup.FloatHeight = 2f;
        _cup.FloatSpeed = 3f;
        _cup.ShineSize = 1.5f;
        _cup.ShineRotationSpeed = 90f;
        _host.World.Add(root);
        _host.World.Validate(_cup);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// With worldPositionStays false the child takes its pose relative to the parent, so a child of
    /// the root lands at z 20 instead of staying at the world's origin.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return o;
    }

    /// <summary>
    /// The body is made kinematic before the cup joins the world, so physics cannot move it until a
    /// loss clears the flag.
    /// </summary>
    private static Rigidbody Piece(SceneObject broken, Vector3 localPosition)
    {
        var o = Child(broken, "Piece");
        o.Transform.LocalPosition = localPosition;
        o.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 0.2f);
        var body = o.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        return body;
    }

    private bool FullShown => _cup.FullCup!.ActiveSelf;
    private bool BrokenShown => _cup.BrokenCup!.ActiveSelf;

    /// <summary>
    /// No frame is stepped here: the camera must be known as soon as the cup is added, and
    /// ShineMesh as soon as Validate has run.
    /// </summary>
    [Fact]
    public void CreationFindsTheCameraAndValidationTheShinesMesh()
    {
        Assert.Same(_camera.GetComponent<Camera>(), _cup.cam);
        Assert.Same(_cup.Shine!.Find("Mesh"), _cup.ShineMesh);
        Assert.Equal(CupStatus.Idle, _cup.Status);
    }

    /// <summary>
    /// The requests run in order and the flags describe the state after the last one. Idle after
    /// Lose changes the status alone, so the broken cup stays in view, whereas Win after Lose
    /// brings the full cup back.
    /// </summary>
    [Theory]
    [InlineData(new[] { CupStatus.Idle }, CupStatus.Idle, true, false, false)]
    [InlineData(new[] { CupStatus.Win }, CupStatus.Win, true, false, false)]
    [InlineData(new[] { CupStatus.Lose }, CupStatus.Lose, false, true, true)]
    [InlineData(new[] { CupStatus.Win, CupStatus.Lose }, CupStatus.Lose, false, true, true)]
    [InlineData(new[] { CupStatus.Lose, CupStatus.Win }, CupStatus.Win, true, false, true)]
    [InlineData(new[] { CupStatus.Lose, CupStatus.Idle }, CupStatus.Idle, false, true, true)]
    public void EachStatusChangeShowsItsCup(CupStatus[] requests, CupStatus status, bool full, bool broken, bool piecesFree)
    {
        _host.Step();
        foreach (var request in requests)
            _cup.ChangeStatus(request);

        Assert.Equal(status, _cup.Status);
        Assert.Equal((full, broken), (FullShown, BrokenShown));
        Assert.All(_pieces, p => Assert.Equal(!piecesFree, p.IsKinematic));
        Assert.True(_hiddenPiece.IsKinematic); // only active pieces are let go
        // piecesFree also gives the expected particle state: a loss stops the looping effect, and
        // a later win does not start it again.
        Assert.Equal(!piecesFree, _cup.BlingParticle!.IsEmitting);
    }

    [Fact]
    public void AWonCupRisesToItsHeightAndBobsThere()
    {
        _host.Step();
        Assert.Equal(Vector3.Zero, _cup.Mesh!.LocalPosition);
        _cup.ChangeStatus(CupStatus.Win);
        // 1.1 s outlasts the 1 s rise, so height, amplitude and shine size have reached their
        // targets.
        _host.AdvanceSeconds(Duration + 0.1f);

        Assert.Equal(2f, _cup.Height, 1e-5f);
        Assert.Equal(0.25f, _cup.Amplitude, 1e-5f);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1.5f), _cup.Shine!.LocalScale);
        // The bob follows the world clock and not the time since the win, so the expected height
        // is rebuilt from GameTime. It swings between 1.75 and 2.25.
        var expected = 2f + 0.25f * MathF.Sin((float)_host.World.Clock.GameTime * 3f);
        Assert.Equal(expected, _cup.Mesh.LocalPosition.Y, 1e-4f);
        Assert.Equal(0f, _cup.Mesh.LocalPosition.X);
    }

    /// <summary>
    /// The first rise ends 1 s after the first request and the check comes at about 1.1 s. A
    /// restart at 0.6 s would have had just 0.5 s to run and would leave the height short of 2.
    /// </summary>
    [Fact]
    public void ASecondWinRequestDoesNotRestartTheAnimation()
    {
        _host.Step();
        _cup.ChangeStatus(CupStatus.Win);
        _host.AdvanceSeconds(Duration * 0.6f);
        _cup.ChangeStatus(CupStatus.Win);
        _host.AdvanceSeconds(Duration * 0.5f);
        Assert.Equal(2f, _cup.Height, 1e-5f);
    }

    /// <summary>
    /// The loss comes 0.3 s into the 1 s rise and hides the full model, yet the animation runs on
    /// to its end behind the broken one.
    /// </summary>
    [Fact]
    public void ACupBrokenDuringItsWinAnimationKeepsRaisingTheHiddenBody()
    {
        _host.Step();
        _cup.ChangeStatus(CupStatus.Win);
        _host.AdvanceSeconds(Duration * 0.3f);
        _cup.ChangeStatus(CupStatus.Lose);
        var midway = _cup.Height;
        _host.AdvanceSeconds(Duration);

        // Shows that the loss fell inside the rise; otherwise the final height could have been
        // reached before it.
        Assert.InRange(midway, 0.01f, 1.99f);
        Assert.Equal(2f, _cup.Height, 1e-5f);
        Assert.False(FullShown);
    }

    /// <summary>
    /// No status is requested, so this also shows that the shine turns while the cup is idle.
    /// </summary>
    [Fact]
    public void TheShineFacesTheCameraAndSpinsAtItsRate()
    {
        _host.AdvanceFrames(30, 1f / 30f); // one second at 90 degrees a second

        var toCamera = Vector3.Normalize(_camera.Transform.Position - _cup.Shine!.Position);
        Assert.True(Vector3.Distance(toCamera, _cup.Shine.Forward) < 1e-4f);
        // A quarter turn about the local Z axis carries X onto Y. The absolute value below accepts
        // either direction of spin.
        var spun = Vector3.Transform(Vector3.UnitX, _cup.ShineMesh!.LocalRotation);
        Assert.Equal(0f, spun.X, 1e-3f);
        Assert.Equal(1f, MathF.Abs(spun.Y), 1e-3f);
        Assert.Equal(0f, spun.Z, 1e-3f);
    }

    /// <summary>
    /// Half a second of free fall at 9.81 covers about 1.2 units, well over the 0.5 demanded here.
    /// The inactive piece must keep its local height of 1.5 exactly.
    /// </summary>
    [Fact]
    public void ABrokenCupsPiecesFallUnderPhysics()
    {
        _host.Step();
        var start = _pieces.Select(p => p.Transform.Position.Y).ToList();
        _cup.ChangeStatus(CupStatus.Lose);
        _host.AdvanceSeconds(0.5f);

        for (var i = 0; i < _pieces.Count; i++)
            Assert.True(_pieces[i].Transform.Position.Y < start[i] - 0.5f, $"piece {i} did not fall");
        Assert.Equal(1.5f, _hiddenPiece.Transform.LocalPosition.Y);
    }

    [Theory]
    [InlineData(CupStatus.Win)]
    [InlineData(CupStatus.Lose)]
    public void TheShippedCupShowsEitherOutcome(CupStatus outcome)
    {
        using var host = new HeadlessHost();
        var content = ShippedContent.Folder;
        Platform.Content.ContentSettings.Apply(host.World, content);
        var loaded = new Platform.Content.ContentLoader(host.World).LoadFiles([Path.Combine(content, "templates", "cup.json")]);
        Assert.True(loaded.Succeeded, string.Join("\n", loaded.Errors));
        var camera = new SceneObject("Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 4f, -8f);
        host.World.Add(camera);
        // The box is centred at y -1 and is 1 high, so its top lies at -0.5 and gives the falling
        // pieces something to land on.
        var ground = host.World.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0f, -1f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);

        var cup = host.World.Instantiate(loaded.Template("Cup")!, Vector3.Zero, Quaternion.Identity, null).GetComponent<CupAnimator>()!;
        host.AdvanceSeconds(0.5f);
        // includeInactive is needed because the broken model is still hidden at this point.
        var pieces = cup.BrokenCup!.GetComponentsInChildren<Rigidbody>(includeInactive: true);
        var before = pieces.Select(p => p.Transform.Position.Y).ToList();
        cup.ChangeStatus(outcome);
        host.AdvanceSeconds(2f);

        if (outcome == CupStatus.Win)
        {
            Assert.Equal(cup.FloatHeight, cup.Height, 1e-4f);
            Assert.InRange(cup.Mesh!.LocalPosition.Y, cup.FloatHeight - cup.FloatAmplitude - 1e-4f, cup.FloatHeight + cup.FloatAmplitude + 1e-4f);
            Assert.True(cup.FullCup!.ActiveSelf && !cup.BrokenCup.ActiveSelf);
        }
        else
        {
            Assert.True(!cup.FullCup!.ActiveSelf && cup.BrokenCup.ActiveSelf);
            Assert.NotEmpty(pieces);
            Assert.All(pieces, p => Assert.False(p.IsKinematic));
            Assert.All(pieces.Select((p, i) => (p.Transform.Position.Y, Start: before[i])), p => Assert.True(p.Y < p.Start - 0.1f, $"a piece stayed at {p.Y}"));
        }
        // A warning or error logged while loading or playing fails the test even when the cup
        // looks right.
        Assert.DoesNotContain(host.World.Log.Entries, e => e.Level != LogLevel.Info);
    }

    /// <summary>
    /// The cup is checked straight after Raise with no step between, so the listener has to answer
    /// within the call.
    /// </summary>
    [Theory]
    [InlineData("OnLevelWin", CupStatus.Win)]
    [InlineData("OnLevelFail", CupStatus.Lose)]
    public void TheLevelsOutcomeReachesTheCupThroughAuthoredWiring(string channel, CupStatus shown)
    {
        // Wiring refers to Cup before the document declares it, so references must resolve across
        // the whole document and not in reading order. The text in arg must arrive as a CupStatus.
        const string document = """
            {
              "assets": [{"type": "EventChannel", "name": "OnLevelWin"}, {"type": "EventChannel", "name": "OnLevelFail"}],
              "objects": [{"name": "Wiring", "components": [
                {"type": "EventChannelListener", "channel": {"asset": "OnLevelWin"},
                 "response": [{"target": {"ref": "Cup", "component": "CupAnimator"}, "method": "ChangeStatus", "arg": "Win"}]},
                {"type": "EventChannelListener", "channel": {"asset": "OnLevelFail"},
                 "response": [{"target": {"ref": "Cup", "component": "CupAnimator"}, "method": "ChangeStatus", "arg": "Lose"}]}]},
                {"name": "Cup", "components": [{"type": "CupAnimator"}]}]
            }
            """;
        using var host = new HeadlessHost();
        var loaded = new Platform.Content.ContentLoader(host.World).LoadText("scenes/Wiring.json", document);
        Assert.True(loaded.Succeeded, string.Join("\n", loaded.Errors));
        var cup = host.World.Find("Cup")!.GetComponent<CupAnimator>()!;
        // The document gives the cup no models, so they are attached by hand before the raise
        // makes ChangeStatus switch them.
        cup.FullCup = new SceneObject("Full");
        cup.BrokenCup = new SceneObject("Broken");
        cup.BlingParticle = cup.FullCup.AddComponent<ParticleEffect>();
        cup.Shine = new SceneObject("Shine").Transform;

        host.World.FindAsset<EventChannel>(channel)!.Raise();

        Assert.Equal(shown, cup.Status);
        Assert.Equal(shown == CupStatus.Win, cup.FullCup.ActiveSelf);
    }
}
