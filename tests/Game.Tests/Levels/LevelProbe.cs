namespace Pinfall.Game.Tests.Levels;

/// <summary>Sits on a level template and notes its clone's creation, first frame and destruction in a journal.</summary>
public sealed class LevelProbe : Component
{
    public Journal? journal;
    public string label = "";
    public int index;

    protected override void Awake() => journal?.Note(label + " created");

    protected override void Start() => journal?.Note(label + " started");

    protected override void OnDestroy() => journal?.Note(label + " destroyed");

    /// <summary>Level templates "Level 0" … each with a probe labelled "L0" … and a child, placed 100 units apart.</summary>
    public static List<SceneObject> MakeTemplates(int count, Journal? journal)
    {
        var templates = new List<SceneObject>();
        for (var i = 0; i < count; i++)
        {
            var level = new SceneObject($"Level {i}");
            level.Transform.LocalPosition = new Vector3(0, 0, 100 * i);
            var probe = level.AddComponent<LevelProbe>();
            probe.journal = journal;
            probe.label = $"L{i}";
            probe.index = i;
            new SceneObject("Pins").Transform.SetParent(level.Transform);
            templates.Add(level);
        }
        return templates;
    }
}
