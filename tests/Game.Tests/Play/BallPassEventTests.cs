/*
 * Sends bodies through a trigger gate and counts the events that BallPassEvent raises into a
 * Journal. The gate holds back repeats that come within its minInterval, so a crowd counts once
 * while balls spaced out in time count separately. Bodies that are not balls raise nothing.
 */
namespace Pinfall.Game.Tests.Play;

public sealed class BallPassEventTests : IDisposable
{
    private readonly PlayScene _s = new();
    private readonly Journal _journal;
    private readonly BallPassEvent _gate;

    public BallPassEventTests()
    {
        _journal = _s.World.CreateObject("Journal").AddComponent<Journal>();
        _gate = _s.MakeVolume("Gate", new Vector3(0f, 0.5f, 2f), new Vector3(4f, 1f, 0.6f)).AddComponent<BallPassEvent>();
        _gate.onBallPass.Add(_journal, nameof(Journal.Note), "water");
    }

    public void Dispose() => _s.Dispose();

    [Fact]
    public void ACrowdOfBallsPassingInOneStepRaisesTheEventOnce()
    {
        // The balls stand from X -1.5 to 1.3, inside the gate's width, and share Z and speed, so
        // they reach it together.
        for (var i = 0; i < 8; i++)
            _s.MakeBall(new Vector3(-1.5f + i * 0.4f, PlayScene.BallRadius, 1.2f), new Vector3(0f, 0f, 6f));

        _s.Host.AdvanceFrames(30);

        Assert.Single(_journal.entries);
    }

    [Fact]
    public void BallsFarEnoughApartInTimeEachRaiseIt()
    {
        _s.MakeBall(new Vector3(0f, PlayScene.BallRadius, 1.2f), new Vector3(0f, 0f, 6f));
        _s.Host.AdvanceFrames(30);
        // Made only after the first 30 frames, so the gap between the entries comes from the
        // launch times.
        _s.MakeBall(new Vector3(1f, PlayScene.BallRadius, 1.2f), new Vector3(0f, 0f, 6f));
        _s.Host.AdvanceFrames(30);

        Assert.Equal(2, _journal.entries.Count);
        Assert.True(_journal.entries[1].Time - _journal.entries[0].Time >= _gate.minInterval);
    }

    [Fact]
    public void ABodyThatIsNotABallPassesSilently()
    {
        // Sent through the gate at the balls' speed, so a silent journal is not due to a miss.
        var crate = _s.MakeVolume("Crate", new Vector3(0f, 0.5f, 1f), new Vector3(0.3f, 0.3f, 0.3f), solid: true);
        var body = crate.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Velocity = new Vector3(0f, 0f, 6f);

        _s.Host.AdvanceFrames(30);

        Assert.Empty(_journal.entries);
    }
}
