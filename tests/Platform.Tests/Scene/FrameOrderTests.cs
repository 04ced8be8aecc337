/*
 * Checks the order in which a world runs its phases, component hooks, routines and engine modules
 * within one frame. Components, a tween and the world's PhaseTrace callback write into one shared
 * list, and that list is compared with the expected sequence. The first test lets one frame pass
 * and clears the list, so that only what recurs each frame is compared. The second looks at the
 * very first frame, where the Start hooks run.
 */
using System.Collections;
using System.Reflection;

namespace Pinfall.Platform.Tests.Scene;

public class FrameOrderTests
{
    /// <summary>Logs its hooks; from its start hook on, runs a routine every frame and one at every frame's end.</summary>
    private sealed class HookLogger : Component
    {
        public List<string> log = [];
        /// <summary>
        /// While this is set, LateUpdate asks for its destruction every frame. The test sets it
        /// just before the measured frame.
        /// </summary>
        public SceneObject? victim;

        protected internal override void Start()
        {
            log.Add("Start");
            StartRoutine(EveryFrame());
            StartRoutine(EveryFrameEnd());
        }

        protected internal override void FixedUpdate() => log.Add("FixedUpdate");

        protected internal override void Update() => log.Add("Update");

        protected internal override void LateUpdate()
        {
            log.Add("LateUpdate");
            if (victim is not null)
                Destroy(victim);
        }

        private IEnumerator EveryFrame()
        {
            while (true)
            {
                // Yields before logging, so starting the routine writes nothing and the first
                // entry comes when a later Routines phase resumes it.
                yield return null;
                log.Add("routine");
            }
        }

        private IEnumerator EveryFrameEnd()
        {
            while (true)
            {
                yield return WaitForEndOfFrame.Instance;
                log.Add("end-of-frame routine");
            }
        }
    }

    private sealed class DestroyLogger : Component
    {
        public List<string> log = [];

        protected internal override void OnDestroy() => log.Add("OnDestroy");
    }

    /// <summary>
    /// Names the WorldModule method behind each phase that modules can take part in. Works looks
    /// the method up on the module's own type and sees whether a type other than WorldModule
    /// declares it, that is, whether it is overridden. The names are plain strings, so renaming a
    /// hook means changing it here too. Phases without an entry count as no work.
    /// </summary>
    private static readonly Dictionary<FramePhase, string> ModuleHooks = new()
    {
        [FramePhase.PhysicsStep] = "FixedStep",
        [FramePhase.BeforeUpdate] = "BeforeUpdate",
        [FramePhase.AfterUpdate] = "AfterUpdate",
        [FramePhase.AfterLateUpdate] = "AfterLateUpdate",
        [FramePhase.Draw] = "Draw",
        [FramePhase.EndOfFrame] = "EndOfFrame",
    };

    /// <summary>Whether the module's type does work in the phase (overrides the phase's hook).</summary>
    private static bool Works(WorldModule module, FramePhase phase)
        => ModuleHooks.TryGetValue(phase, out var name)
           && module.GetType().GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)!.DeclaringType != typeof(WorldModule);

    [Fact]
    public void OneFrameRunsEveryPhaseHookAndModuleInTheDocumentedOrder()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var log = new List<string>();
        // Engine modules first used in the reverse of their running order: first use must not matter.
        world.GetModule<AudioModule>();
        world.GetModule<VirtualCameraSystem>();
        world.GetModule<TweenSystem>();
        world.GetModule<AnimatorModule>();
        world.GetModule<UiSystem>();
        world.GetModule<PhysicsWorld>();

        var logger = world.CreateObject("Logger").AddComponent<HookLogger>();
        logger.log = log;
        var victim = world.CreateObject("Victim");
        // The victim writes to the same list, so its OnDestroy entry can be placed among the
        // phases.
        victim.AddComponent<DestroyLogger>().log = log;
        var value = 0f;
        // Lasts 10 s so that it is still running in the measured frame, where its setter logs
        // once.
        Tweens.To(() => value, v => { value = v; log.Add("tween"); }, 1f, 10f);
        // Gets the Start hooks and the routines' first run out of the way, which is why nothing
        // follows "Starts" in the expected list.
        host.Step(world.Clock.FixedDeltaTime);
        log.Clear();
        logger.victim = victim;

        // A call without a module announces the phase itself. Calls with one are logged only if
        // the module overrides that phase's hook, which keeps idle modules out of the list.
        world.PhaseTrace = (phase, module) =>
        {
            if (module is null)
                log.Add(phase.ToString());
            else if (Works(module, phase))
                log.Add(module.GetType().Name);
        };
        // Stepping by exactly the fixed time step gives one physics step in the frame, so the
        // fixed entries appear once.
        host.Step(world.Clock.FixedDeltaTime);
        world.PhaseTrace = null;

        // Where a name stands twice, as with "Update", the first is the phase and the second the
        // logger's hook. The destroy asked for in LateUpdate shows up only under "Destroys", after
        // drawing and the end-of-frame routines.
        string[] expected =
        [
            "Starts",
            "FixedUpdate", "FixedUpdate", "PhysicsStep", "PhysicsWorld",
            "InputSample",
            "BeforeUpdate", "PhysicsWorld", "UiSystem",
            "Update", "Update",
            "Routines", "routine",
            "AfterUpdate", "AnimatorModule", "TweenSystem", "tween", "RenderModule",
            "LateUpdate", "LateUpdate",
            "AfterLateUpdate", "VirtualCameraSystem",
            "Draw", "UiSystem", "RenderModule",
            "EndOfFrameRoutines", "end-of-frame routine",
            "Destroys", "OnDestroy",
            "EndOfFrame", "AudioModule",
        ];
        Assert.Equal(expected, log);
    }

    [Fact]
    public void StartHooksOpenTheFrameBeforeThePhysicsStep()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        host.World.CreateObject("Logger").AddComponent<HookLogger>().log = log;
        // Set before the first step, because the Start hook runs only in that frame.
        host.World.PhaseTrace = (phase, module) =>
        {
            if (module is null)
                log.Add(phase.ToString());
        };
        host.Step(host.World.Clock.FixedDeltaTime);
        Assert.Equal(["Starts", "Start", "FixedUpdate", "FixedUpdate", "PhysicsStep"], log.Take(5));
    }
}
