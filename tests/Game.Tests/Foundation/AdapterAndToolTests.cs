/*
 * Runs small scene components in a headless world and checks their effect on shared assets,
 * particles, the collector mode and the lines drawn in a frame. A test gets its world from Host or
 * GizmoScene, adds components and then steps frames by hand, because much of what they do happens
 * inside a step. Some values are read straight after AddComponent or Validate, so the place of a
 * step is part of what is tested. The Authored scene serves the last two tests: one loads it and
 * compares fields, the other only has it checked.
 */
using Platform.Content;
using Varnel;

namespace Pinfall.Game.Tests.Foundation;

public sealed class AdapterAndToolTests
{
    /// <summary>
    /// The defaults are a development build without debug drawing, so a test names just the switch
    /// it varies. The caller owns the host and disposes it.
    /// </summary>
    private static HeadlessHost Host(bool dev = true, bool debugDraw = false)
        => new(new WorldOptions { Flags = new BuildFlags { IsDevelopmentBuild = dev }, Launch = new LaunchOptions { DebugDraw = debugDraw } });

    [Fact]
    public void LifeCallbacksRunInTheEnginesOrder()
    {
        using var host = Host();
        // The journal sits on an object of its own, so it is still there to take the note when the
        // watched object is destroyed.
        var journal = host.World.CreateObject("Journal").AddComponent<Journal>();
        // Built with the constructor and not through the world, so the callbacks can be wired
        // before a live copy exists. On a live object, creation could be over before the listeners
        // were added.
        var template = new SceneObject("Watched");
        var callbacks = template.AddComponent<EngineMessageCallbacks>();
        // The five callbacks call the same method with different fixed texts, so the journal shows
        // which ran and in what order. The copy must go on pointing at this journal, which lies
        // outside the template.
        callbacks.CreatedCallback.Add(journal, nameof(Journal.Note), "created");
        callbacks.EnabledCallback.Add(journal, nameof(Journal.Note), "enabled");
        callbacks.FirstFrameCallback.Add(journal, nameof(Journal.Note), "first frame");
        callbacks.DisabledCallback.Add(journal, nameof(Journal.Note), "disabled");
        callbacks.DestroyedCallback.Add(journal, nameof(Journal.Note), "destroyed");
        var obj = EngineObject.Instantiate(template);
        // This step has to come before the object is switched off, since it is what brings the
        // "first frame" note between "enabled" and "disabled".
        host.Step();
        obj.SetActive(false);
        obj.SetActive(true);
        // Destroying an object that is active disables it first, which gives the second
        // "disabled". The step after it lets the queued destruction finish.
        EngineObject.Destroy(obj);
        host.Step();
        // "enabled" appears twice because of the switching off and on, but "first frame" just
        // once: enabling again does not repeat it.
        Assert.Equal(["created", "enabled", "first frame", "disabled", "enabled", "disabled", "destroyed"], journal.Names);
    }

    [Fact]
    public void ListAndValueAdaptersWriteTheirSharedAssets()
    {
        using var host = Host();
        var list = new SharedList<SceneObject> { Name = "Balls" };
        var value = new SharedValue<SceneObject> { Name = "Current" };
        var adapter = host.World.CreateObject("Lists").AddComponent<SceneObjectListAdapter>();
        var ball = host.World.CreateObject("Ball");
        // No list is assigned yet, so this call must do nothing and must not throw.
        adapter.Add(ball);
        Assert.Equal(0, list.Count);
        adapter.sceneObjectList = list;
        adapter.Add(ball);
        // A second add of the same ball shows that duplicates are kept: the list goes [ball],
        // [ball, ball], and one Remove leaves [ball].
        adapter.Add(ball);
        adapter.Remove(ball);
        Assert.Equal([ball], list.Items);

        var holder = new SceneObject("Holder");
        // Switched off before the setter is added, so its asset is already assigned when the
        // component is first enabled.
        holder.SetActive(false);
        holder.AddComponent<SceneObjectValueSetter>().sceneObjectValue = value;
        var live = host.World.Add(holder);
        live.SetActive(true);
        Assert.Same(live, value.Value);
        // Overwriting the value and then switching the object off and on shows that the setter
        // writes on a later enable too, not just on the first.
        value.Value = ball;
        live.SetActive(false);
        live.SetActive(true);
        Assert.Same(live, value.Value);
    }

    [Fact]
    public void ParticleHelpersFindTheirEffectAndDoNotRestartAPlayingOne()
    {
        using var host = Host();
        var obj = host.World.CreateObject("Sparks");
        var effect = obj.AddComponent<ParticleEffect>();
        // A looping effect is still playing after the ten frames below, which the second
        // PlayIfNotPlaying call depends on.
        effect.Looping = true;
        var helper = obj.AddComponent<ParticleSystemHelper>();
        // Nothing assigns the target by hand: validating the helper makes it look up the effect on
        // its own object.
        host.World.Validate(helper);
        Assert.Same(effect, helper.particleSystemTarget);
        helper.PlayIfNotPlaying();
        host.AdvanceFrames(10);
        // No frame is stepped between the two readings, so the time can differ only if the second
        // call restarted the effect.
        var time = effect.PlaybackTime;
        helper.PlayIfNotPlaying();
        Assert.Equal(time, effect.PlaybackTime);

        var controller = obj.AddComponent<ParticlesController>();
        // The controller is not validated as the helper was; it has to find its effect by itself
        // by the end of this step.
        host.Step();
        Assert.Same(effect, controller.particle);
        controller.Stop();
        Assert.False(effect.IsEmitting);
        // Stop is checked only for ending emission. Particles already in flight are a separate
        // matter, and Clear is what must bring their count to zero.
        controller.Clear();
        Assert.Equal(0, effect.ParticleCount);
        controller.Play();
        Assert.True(effect.IsPlaying);
    }

    /// <summary>
    /// Nine frames at an interval of 3 give 9 / 3 = 3 steps. An interval of zero or below must
    /// request none, and must not divide by zero or step on each frame.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    [InlineData(-2, 0)]
    public void ManualCollectionStepsEveryIntervalOfFrames(int interval, int steps)
    {
        using var host = Host();
        // The mode is static and outlives the host, so it is saved here and put back in the
        // finally block even when an assertion fails. Otherwise later tests would run with manual
        // collection.
        var before = MemoryCollector.Mode;
        try
        {
            // The mode is expected to be manual right after this line with no frame stepped, so
            // the component switches it when added, before the interval is set.
            host.World.CreateObject("GC").AddComponent<GCManualControl>().collectInterval = interval;
            Assert.Equal(MemoryCollectorMode.Manual, MemoryCollector.Mode);
            // The request counter is static as well and may already be above zero, so the test
            // compares the difference and not the total.
            var requested = MemoryCollector.StepsRequested;
            host.AdvanceFrames(9);
            Assert.Equal(steps, MemoryCollector.StepsRequested - requested);
        }
        finally
        {
            MemoryCollector.Mode = before;
        }
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void DevelopmentOnlyObjectsGoAtTheEndOfTheirFirstFrameInReleaseBuilds(bool dev, bool removed)
    {
        using var host = Host(dev);
        var obj = host.World.CreateObject("Debug HUD");
        obj.AddComponent<DestroyOnReleaseBuild>();
        // Even in a release build the object outlives the adding of the component; it goes during
        // the step that follows, so other code can still use it while the scene is being set up.
        Assert.False(obj.IsDestroyed);
        host.Step();
        Assert.Equal(removed, obj.IsDestroyed);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void RangeGizmoRemovesItselfWhereGizmosAreNotShown(bool debugDraw, bool removed)
    {
        using var host = Host(debugDraw: debugDraw);
        var obj = host.World.CreateObject("Spawner");
        var gizmo = obj.AddComponent<RangeGizmo>();
        host.Step();
        // Only the component may go. The object that carries it stays in both cases, as the next
        // assertion checks.
        Assert.Equal(removed, gizmo.IsDestroyed);
        Assert.False(obj.IsDestroyed);
    }

    /// <summary>
    /// Builds a main camera ten units back on z and a box with a translucent green gizmo at the
    /// origin. Ownership of the host passes to the caller, which must dispose it; a test that wants
    /// other gizmos first destroys the box.
    /// </summary>
    private static HeadlessHost GizmoScene(bool debugDraw, out SceneObject box)
    {
        var host = Host(debugDraw: debugDraw);
        var camera = host.World.CreateObject("Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        box = host.World.CreateObject("Box");
        box.AddComponent<SimpleGizmo>().color = new Color(0f, 1f, 0f, 0.25f);
        return host;
    }

    [Theory]
    [InlineData(true, 12)]
    [InlineData(false, 0)]
    public void GizmosDrawOnlyWithDebugDrawing(bool debugDraw, int lines)
    {
        using var host = GizmoScene(debugDraw, out _);
        host.Step();
        Assert.Equal(lines, host.Frame.DebugLines.Length);
        // The box has 12 edges, drawn as lines, and 6 faces of 2 triangles with 3 indices each: 6
        // × 2 × 3 = 36. Without debug drawing both counts are zero.
        Assert.Equal(lines == 0 ? 0 : 36, host.Frame.GeometryIndices.Length);
    }

    [Fact]
    public void GizmosDrawInTheirObjectsSpaceAndColours()
    {
        using var host = GizmoScene(true, out var box);
        // Size and position are changed before the first step, so the frame read below is the
        // first one drawn and holds no older shape.
        box.GetComponent<SimpleGizmo>()!.size = new Vector3(2f, 4f, 6f);
        box.Transform.Position = new Vector3(10f, 0f, 0f);
        host.Step();
        var lines = host.Frame.DebugLines.ToArray();
        // The edges are drawn opaque although the gizmo's colour has an alpha of 0.25; the filled
        // faces keep that alpha, as the last assertion checks.
        Assert.All(lines, l => Assert.Equal(new Color(0f, 1f, 0f, 1f), l.Color));
        var xs = lines.SelectMany(l => new[] { l.From.X, l.To.X }).ToArray();
        var ys = lines.SelectMany(l => new[] { l.From.Y, l.To.Y }).ToArray();
        // The size is the full extent around the object's position: x runs over 10 ± 2 / 2, from 9
        // to 11, and y over 0 ± 4 / 2.
        Assert.Equal((9f, 11f), (xs.Min(), xs.Max()));
        Assert.Equal((-2f, 2f), (ys.Min(), ys.Max()));
        Assert.Equal(new Color(0f, 1f, 0f, 0.25f), host.Frame.GeometryVertices[0].Color);
    }

    [Fact]
    public void ABoxColliderGizmoDrawsItsColliderAndHonoursSelection()
    {
        using var host = GizmoScene(true, out var box);
        // The scene's box would add its own 12 lines to the counts below, so it is removed at once
        // and not at the end of a frame.
        EngineObject.DestroyImmediate(box);
        var obj = host.World.CreateObject("Crate");
        var collider = obj.AddComponent<BoxCollider>();
        collider.Size = new Vector3(1f, 2f, 1f);
        var gizmo = obj.AddComponent<BoxColliderGizmo>();
        // Validation fills in the collider found on the same object, as the next line checks.
        host.World.Validate(gizmo);
        Assert.Same(collider, gizmo.boxCollider);
        gizmo.OnSelectedOnly = true;
        host.Step();
        Assert.Equal(0, host.Frame.DebugLines.Length);
        // The selection belongs to the render module. With the crate selected, the same gizmo that
        // drew nothing a frame ago draws its 12 edges.
        host.World.GetModule<RenderModule>().Selection = obj;
        host.Step();
        Assert.Equal(12, host.Frame.DebugLines.Length);
        // The collider is 2 high and centred on the origin, so its top edge lies at y = 1. A gizmo
        // that ignored the collider's size would miss this.
        Assert.Equal(1f, host.Frame.DebugLines.ToArray().Max(l => l.To.Y));
    }

    [Fact]
    public void CurvedLinePointsTakeTheirLinesGizmoSettingsAndDrawSpheres()
    {
        using var host = GizmoScene(true, out var box);
        EngineObject.DestroyImmediate(box);
        var root = host.World.CreateObject("Line");
        root.AddComponent<PolylineRenderer>();
        var line = root.AddComponent<CurvedLineRenderer>();
        line.gizmoColor = Color.Blue;
        // The point is a child of the line's object and gets no settings of its own here; its
        // colour must come from the line above it.
        var point = host.World.CreateObject("P", root.Transform).AddComponent<CurvedLinePoint>();
        host.AdvanceFrames(2);
        Assert.Equal(Color.Blue, point.gizmoColor);
        Assert.Equal(3 * 32, host.Frame.DebugLines.Length);
        // The switch is turned off on the line, not on the point, and the point's lines must
        // vanish too. The frames stepped next give the setting time to reach it.
        line.showGizmos = false;
        host.AdvanceFrames(2);
        Assert.Equal(0, host.Frame.DebugLines.Length);
    }

    /// <summary>
    /// One scene for both the loader and the validator. Keys must match the component fields letter
    /// for letter, including spellings such as shakeStrenght and TransfomInspectorAdapter, so
    /// renaming a field means changing it here too. A "ref" is a path to an object, with
    /// "component" picking one on it; an "asset" names an entry of the assets list. In this raw
    /// literal the \n in the commentary is a JSON escape, turned into a line break only when the
    /// text is parsed.
    /// </summary>
    private const string Authored = """
        {
          "assets": [
            {"type": "Vector2EventChannel", "name": "Swiped"},
            {"type": "ObjectList", "name": "Balls"},
            {"type": "ObjectValue", "name": "Current"},
            {"type": "FloatValue", "name": "Reach", "initialValue": 3}
          ],
          "objects": [
            {"name": "Tools", "components": [
              {"type": "BoxCollider"},
              {"type": "MeshRenderer"},
              {"type": "ParticleEffect"},
              {"type": "CharacterController", "radius": 0.25, "height": 1.5, "center": [0, 1, 0]},
              {"type": "ShaderAnimator", "shaderParams": [{"param": "_Dissolve", "duration": 2, "initialValue": 0.1, "finalValue": 1}],
               "meshes": [{"ref": "Tools", "component": "MeshRenderer"}]},
              {"type": "MaterialFloatPropertySetter", "propertyName": "_Glow", "duration": 0.5, "ease": "InOutSine",
               "renderer": {"ref": "Tools", "component": "MeshRenderer"},
               "onComplete": [{"target": {"ref": "Tools", "component": "ParticlesController"}, "method": "Play"}]},
              {"type": "MaterialIntPropertySetter", "propertyName": "_Mode", "renderer": {"ref": "Tools", "component": "MeshRenderer"}},
              {"type": "CameraAutoFOV", "referenceVerticalFOV": 50, "referenceAspectRatio": 0.5},
              {"type": "LookAtCamera", "worldUp": [0, 0, 1], "KeepOriginalRotation": true, "additionalRotation": [0, 90, 0]},
              {"type": "LookAtTargetObject", "target": {"asset": "Current"}, "worldUp": [0, 1, 0], "postRotation": [10, 0, 0]},
              {"type": "DevCameraRotator"},
              {"type": "CameraShake", "shakeDuration": 0.4, "shakeEase": "OutQuad", "shakeStrenght": [1, 1, 0], "vibrato": 12, "randomness": 45},
              {"type": "LockRotation"},
              {"type": "AutoRotator", "Speed": [0, 45, 0]},
              {"type": "PingPongMover", "speed": 2, "magnitude": 0.2, "isReverse": true, "randomReverse": false,
               "easeCurve": {"keys": [{"Time": 0, "Value": 0}, {"Time": 1, "Value": 1}]}},
              {"type": "TransfomInspectorAdapter", "target": {"ref": "Tools/Child"}},
              {"type": "EngineMessageCallbacks", "FirstFrameCallback": [{"target": {"ref": "Tools", "component": "CameraShake"}, "method": "Shake"}]},
              {"type": "SceneObjectListAdapter", "sceneObjectList": {"asset": "Balls"}},
              {"type": "SceneObjectValueSetter", "sceneObjectValue": {"asset": "Current"}},
              {"type": "ParticleSystemHelper", "particleSystemTarget": {"ref": "Tools", "component": "ParticleEffect"}},
              {"type": "ParticlesController", "particle": {"ref": "Tools", "component": "ParticleEffect"}},
              {"type": "GCManualControl", "collectInterval": 0},
              {"type": "BoxColliderGizmo", "boxCollider": {"ref": "Tools", "component": "BoxCollider"}, "color": "#00FF0040", "OnSelectedOnly": true},
              {"type": "SimpleGizmo", "color": "#FF000040", "size": [1, 2, 3]},
              {"type": "RangeGizmo", "range": {"asset": "Reach"}, "gizmoColor": "#FFFF00FF"},
              {"type": "DevCommentary", "commentaryText": "Line one\nLine two"},
              {"type": "SelectParent", "targetSelection": {"ref": "Tools/Child"}},
              {"type": "SwipeDetector", "detectSwipeAfterRelease": true, "SWIPE_THRESHOLD": 40, "onSwipe": {"asset": "Swiped"}},
              {"type": "InputHelper"},
              {"type": "LineSmoother"}
            ], "children": [
              {"name": "Child", "components": [
                {"type": "FollowLastFramesAfterUpdate", "target": {"ref": "Tools"}},
                {"type": "VirtualCamera"},
                {"type": "VirtualCameraShaker", "IdleAmplitude": 0.2, "IdleFrequency": 2, "DefaultShakeAmplitude": 1, "DefaultShakeFrequency": 5},
                {"type": "PolylineRenderer"},
                {"type": "CurvedLineRenderer", "lineSegmentSize": 0.2, "lineWidth": 0.05, "showGizmos": false, "gizmoSize": 0.2, "gizmoColor": "#0000FFFF"}
              ], "children": [
                {"name": "Point", "components": [{"type": "CurvedLinePoint", "showGizmo": false, "gizmoSize": 0.3, "gizmoColor": "#FFFFFF80"}]}
              ]},
              {"name": "Camera", "tag": "MainCamera", "components": [
                {"type": "Camera"}, {"type": "CameraBrain"}, {"type": "CameraDepth"}, {"type": "CheckForCameraBlending"}
              ]},
              {"name": "Gone", "components": [{"type": "DestroyOnReleaseBuild"}]}
            ]}
          ]
        }
        """;

    [Fact]
    public void EveryToolLoadsFromContentWithItsAuthoredFields()
    {
        // Debug drawing is on because RangeGizmo removes itself without it, and the tools are
        // meant to stay through the frames stepped below.
        using var host = Host(debugDraw: true);
        var result = new ContentLoader(host.World).LoadText("scenes/Tools.json", Authored);
        // The joined errors become the failure message, so one run names every field that did not
        // load.
        Assert.True(result.Succeeded, string.Join("\n", result.Errors));
        var tools = host.World.Find("Tools")!;
        var animator = tools.GetComponent<ShaderAnimator>()!;
        Assert.Equal(("_Dissolve", 2f, 0.1f, 1f), (animator.shaderParams[0].param, animator.shaderParams[0].duration, animator.shaderParams[0].initialValue, animator.shaderParams[0].finalValue));
        Assert.Equal(Ease.InOutSine, tools.GetComponent<MaterialFloatPropertySetter>()!.ease);
        Assert.Equal(new Vector3(1, 1, 0), tools.GetComponent<CameraShake>()!.shakeStrenght);
        Assert.Equal(40f, tools.GetComponent<SwipeDetector>()!.SWIPE_THRESHOLD);
        // The scene gives the gizmo only a reference to the Reach asset, whose initial value is 3.
        // Reading 3 here needs both the reference and the initial value to have been loaded.
        Assert.Equal(3f, tools.GetComponent<RangeGizmo>()!.range.Value);
        Assert.Equal("Line one\nLine two", tools.GetComponent<DevCommentary>()!.commentaryText);
        Assert.Equal(1.5f, tools.GetComponent<CharacterController>()!.Height);
        Assert.Equal(0.2f, tools.GetComponent<PingPongMover>()!.magnitude);
        // The scene refers to the object, while the field holds a Transform, so the loader has to
        // turn the one into the other.
        Assert.Same(tools.Transform, host.World.Find("Tools/Child")!.GetComponent<FollowLastFramesAfterUpdate>()!.target);
        Assert.Equal(5f, host.World.Find("Tools/Child")!.GetComponent<VirtualCameraShaker>()!.DefaultShakeFrequency);
        Assert.Equal(0.3f, host.World.Find("Tools/Child/Point")!.GetComponent<CurvedLinePoint>()!.gizmoSize);
        // These frames run the loaded tools together, so an exception in one of them fails the
        // test. Afterwards the Current asset must hold Tools, written there by its
        // SceneObjectValueSetter.
        host.AdvanceFrames(3);
        Assert.Same(tools, host.World.FindAsset<SharedValue<SceneObject>>("Current")!.Value);
    }

    [Fact]
    public void TheValidatorKnowsEveryTool()
    {
        using var host = Host();
        var result = new ContentLoader(host.World).Check([ContentSource.FromText("scenes/Tools.json", Authored)]);
        Assert.True(result.Succeeded, string.Join("\n", result.Errors));
        // The field is called SWIPE_THRESHOLD, so "swipeThreshold" is unknown and must be reported
        // as an error, not ignored. Logging is off because this failure is expected.
        var bad = new ContentLoader(host.World, TypeRegistry.Default) { LogErrors = false }
            .Check([ContentSource.FromText("scenes/Bad.json", """{"objects": [{"name": "X", "components": [{"type": "SwipeDetector", "swipeThreshold": 3}]}]}""")]);
        Assert.False(bad.Succeeded);
        // The message has to contain the wrong key itself, so that an author can find it in the
        // scene text.
        Assert.Contains(bad.Errors, e => e.ToString().Contains("swipeThreshold", StringComparison.Ordinal));
    }
}
