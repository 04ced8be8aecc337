namespace Pinfall.Levels.Generation;

/// <summary>The game's twelve levels, in play order, each with its own idea.</summary>
public static class ShippedLevels
{
    /// <summary>Levels left out of the replay round once every level has been reached (the first, tutorial-like ones).</summary>
    public static IReadOnlyList<int> SkippedOnReplay { get; } = [0, 1];

    /// <summary>Lays out every level afresh.</summary>
    public static IReadOnlyList<LevelLayout> All() =>
        [Level01(), Level02(), Level03(), Level04(), Level05(), Level06(), Level07(), Level08(), Level09(), Level10(), Level11(), Level12()];

    // First strikes: a straight lane, two triangles in the middle.
    private static LevelLayout Level01()
    {
        var c = new CourseLayout().Straight(18).Straight(18).Straight(18);
        return new LevelLayout("level01", c, 5).Triangle(14).Triangle(34);
    }

    // Double up: a x2 gate on both sides, then rows of pins.
    private static LevelLayout Level02()
    {
        var c = new CourseLayout().Straight(20).Straight(20).Straight(20);
        return new LevelLayout("level02", c, 8).Gates(10, 2, 2).Row(22, 7).Row(24, 7).Triangle(42);
    }

    // Into the hole: a gentle bend, a hole in the middle, pins on either side of it.
    private static LevelLayout Level03()
    {
        var c = new CourseLayout().Straight(18).Turn(30, 20).Straight(14).Turn(-30, 20).Straight(12);
        return new LevelLayout("level03", c, 26).Gates(9, 2, 3).Hole(20).Triangle(19, -1.2, 3).Triangle(19, 1.2, 3).Block(44, 6, 3);
    }

    // Spike alley: spikes down the middle; the better gate on the far side of them.
    private static LevelLayout Level04()
    {
        var c = new CourseLayout().Straight(22).Straight(22).Straight(21);
        return new LevelLayout("level04", c, 16).Spikes(13, 0.0).Spikes(15, -0.5, 0.5).Gates(20, 2, 4)
            .Spikes(26, 0.0).Triangle(30, -1.0, 4).Triangle(30, 1.0, 4).Block(52, 7, 3);
    }

    // The gap: a section of the course is missing; water catches what rolls in.
    private static LevelLayout Level05()
    {
        var c = new CourseLayout().Straight(18).Straight(8).Gap(4).Straight(20).Straight(20);
        return new LevelLayout("level05", c, 50).Gates(10, 3, 2).Triangle(19, 0, 4).Water(26, 4)
            .Gates(36, 2, 3).Hole(44, -1.0).Row(46, 4, 1.0).Triangle(57, 0, 4);
    }

    // S-bend: pins round the bends, x4 on the way out.
    private static LevelLayout Level06()
    {
        var c = new CourseLayout().Straight(14).Turn(60, 12).Straight(8).Turn(-90, 12).Straight(8).Turn(30, 12).Straight(18);
        return new LevelLayout("level06", c, 60).Gates(9, 3, 2).Triangle(24, 0.6, 3).Row(34, 5).Gates(50, 4, 2)
            .Triangle(58, -0.8, 4).Hole(62, 1.0).Block(68, 6, 2);
    }

    // Downhill: the course drops to a lower field of pins; a hole sits under spikes.
    private static LevelLayout Level07()
    {
        var c = new CourseLayout().Straight(16).Straight(14, drop: 2.0).Straight(12).Straight(14, drop: 1.0).Straight(18);
        return new LevelLayout("level07", c, 60).Gates(9, 2, 4).Row(24, 7).Row(26, 7).Spikes(36, -1.0, 1.0)
            .Hole(38, 0.0).Gates(46, 3, 3).Triangle(56, -1.0, 4).Triangle(56, 1.0, 4).Block(68, 7, 2);
    }

    // x5 behind spikes: the big gate is fenced, the x2 lies open.
    private static LevelLayout Level08()
    {
        var c = new CourseLayout().Straight(20).Straight(20).Turn(-40, 18).Straight(22);
        return new LevelLayout("level08", c, 75).Spikes(12, -1.6, -0.3).Spikes(13.5, -1.0).Gates(17, 5, 2)
            .Triangle(28, 0.0, 4).Hole(36, 1.2).Spikes(34, 0.0).Block(50, 7, 2).Triangle(64, 0, 4);
    }

    // Hole field: holes between spikes.
    private static LevelLayout Level09()
    {
        var c = new CourseLayout().Straight(20).Turn(45, 16).Straight(16).Turn(-45, 16).Straight(22);
        return new LevelLayout("level09", c, 100).Gates(9, 3, 3)
            .Spikes(17, -1.4, 0.0, 1.4).Hole(20, -0.7).Hole(20, 0.7).Spikes(23, -0.7, 0.7)
            .Gates(42, 4, 2).Spikes(48, -1.5, 0.0, 1.5).Hole(51, -0.8).Hole(51, 0.8)
            .Triangle(60, 0, 4).Block(68, 7, 2);
    }

    // Two gaps: gates chain across the course, each gap over water.
    private static LevelLayout Level10()
    {
        var c = new CourseLayout().Straight(16).Gap(3.5).Straight(20).Gap(3.5).Straight(18).Straight(20);
        return new LevelLayout("level10", c, 100).Gates(8, 2, 3).Triangle(13, 0, 3).Water(16, 3.5)
            .Gates(26, 3, 4).Triangle(34, -0.8, 3).Spikes(36, 1.0).Water(39.5, 3.5)
            .Gates(48, 5, 2).Spikes(52, -1.5, -1.0).Hole(56, 0.5).Block(66, 7, 3).Triangle(75, 0, 4);
    }

    // Gauntlet: bends, a drop, spikes in rows, the x5 guarded on the outside of a bend.
    private static LevelLayout Level11()
    {
        var c = new CourseLayout().Straight(16).Turn(50, 14).Straight(10).Turn(-50, 14).Straight(10, drop: 1.5)
            .Straight(10).Gap(3).Straight(16).Turn(30, 16).Straight(14);
        return new LevelLayout("level11", c, 110, speed: 3.0).Gates(9, 2, 3).Spikes(14, -1.5, 0.0, 1.5).Triangle(16.5, -0.75, 3)
            .Spikes(33, 1.2).Spikes(34, 0.4).Gates(38, 2, 5).Row(50, 7).Spikes(54, -1.0, 1.0).Water(56.7, 3)
            .Gates(64, 4, 3).Hole(70, -1.0).Spikes(72, 0.0).Triangle(77, 0.8, 4).Block(90, 7, 2);
    }

    // Grand finale: every idea once more, and a long way to the cup.
    private static LevelLayout Level12()
    {
        var c = new CourseLayout().Straight(14).Gap(3).Straight(14).Turn(-40, 16).Straight(10).Straight(12, drop: 2.0)
            .Turn(40, 16).Straight(10).Gap(3).Straight(16).Straight(14);
        var lv = new LevelLayout("level12", c, 90, speed: 3.0).Water(14, 3).Gates(21, 3, 2).Triangle(27, 0, 4)
            .Spikes(34, -0.6, 0.6).Gates(40, 4, 2).Hole(47, 1.0).Spikes(45, 1.0, 0.0)
            .Spikes(58, -1.6, -0.8).Gates(62, 5, 2).Block(68, 7, 2);
        var gapAt = lv.Length - 14 - 16 - 3;
        return lv.Water(gapAt, 3).Gates(gapAt + 8, 3, 3).Triangle(gapAt + 16, -0.9, 4).Triangle(gapAt + 16, 0.9, 4).Hole(gapAt + 24, 0.0);
    }
}
