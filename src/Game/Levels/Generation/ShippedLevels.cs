namespace Pinfall.Levels.Generation;

/// <summary>The game's twelve levels, in play order, each with its own idea.</summary>
public static class ShippedLevels
{
    /// <summary>Levels left out of the replay round once every level has been reached (the first, tutorial-like ones).</summary>
    public static IReadOnlyList<int> SkippedOnReplay { get; } = [0, 1];

    /// <summary>Lays out every level afresh.</summary>
    public static IReadOnlyList<LevelLayout> All() =>
        [Level01(), Level02(), Level03(), Level04(), Level05(), Level06(), Level07(), Level08(), Level09(), Level10(), Level11(), Level12()];

    // First strikes: a straight lane, two triangles in the middle and a row before the cup.
    private static LevelLayout Level01()
    {
        var c = new CourseLayout().Straight(18).Straight(18).Straight(18);
        return new LevelLayout("level01", c, 5).Triangle(14).Triangle(34).Row(46, 5);
    }

    // Double up: a x2 gate on both sides, then rows of pins.
    private static LevelLayout Level02()
    {
        var c = new CourseLayout().Straight(22).Straight(20).Straight(20);
        return new LevelLayout("level02", c, 8).Gates(12, 2, 2).Row(24, 7).Row(26, 7).Triangle(44);
    }

    // Into the hole: a gentle bend, a hole in the middle, pins on either side of it.
    private static LevelLayout Level03()
    {
        var c = new CourseLayout().Straight(21).Turn(30, 20).Straight(14).Turn(-30, 20).Straight(12);
        return new LevelLayout("level03", c, 26).Gates(12, 2, 3).Hole(23).Triangle(22, -1.2, 3).Triangle(22, 1.2, 3).Block(47, 6, 3);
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
        var c = new CourseLayout().Straight(20).Straight(8).Gap(4).Straight(20).Straight(20);
        return new LevelLayout("level05", c, 50).Gates(12, 3, 2).Triangle(21, 0, 4).Water(28, 4)
            .Gates(38, 2, 3).Hole(46, -1.0).Row(48, 4, 1.0).Triangle(59, 0, 4);
    }

    // S-bend: pins round the bends, x4 on the way out.
    private static LevelLayout Level06()
    {
        var c = new CourseLayout().Straight(17).Turn(60, 12).Straight(8).Turn(-90, 12).Straight(8).Turn(30, 12).Straight(18);
        return new LevelLayout("level06", c, 60).Gates(12, 3, 2).Triangle(27, 0.6, 3).Row(37, 5).Gates(53, 4, 2)
            .Triangle(61, -0.8, 4).Hole(65, 1.0).Block(71, 6, 2);
    }

    // Downhill: the course drops to a lower field of pins; a hole sits under spikes.
    private static LevelLayout Level07()
    {
        var c = new CourseLayout().Straight(19).Straight(14, drop: 2.0).Straight(12).Straight(14, drop: 1.0).Straight(18);
        return new LevelLayout("level07", c, 60).Gates(12, 2, 4).Row(27, 7).Row(29, 7).Spikes(39, -1.0, 1.0)
            .Hole(41, 0.0).Gates(49, 3, 3).Triangle(59, -1.0, 4).Triangle(59, 1.0, 4).Block(71, 7, 2);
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
        var c = new CourseLayout().Straight(23).Turn(45, 16).Straight(16).Turn(-45, 16).Straight(22);
        return new LevelLayout("level09", c, 100).Gates(12, 3, 3)
            .Spikes(20, -1.4, 0.0, 1.4).Hole(23, -0.7).Hole(23, 0.7).Spikes(26, -0.7, 0.7)
            .Gates(45, 4, 2).Spikes(51, -1.5, 0.0, 1.5).Hole(54, -0.8).Hole(54, 0.8)
            .Triangle(63, 0, 4).Block(71, 7, 2);
    }

    // Two gaps: gates chain across the course, each gap over water.
    private static LevelLayout Level10()
    {
        var c = new CourseLayout().Straight(20).Gap(3.5).Straight(20).Gap(3.5).Straight(18).Straight(20);
        return new LevelLayout("level10", c, 100).Gates(12, 2, 3).Triangle(17, 0, 3).Water(20, 3.5)
            .Gates(30, 3, 4).Triangle(38, -0.8, 3).Spikes(40, 1.0).Water(43.5, 3.5)
            .Gates(52, 5, 2).Spikes(56, -1.5, -1.0).Hole(60, 0.5).Block(70, 7, 3).Triangle(79, 0, 4);
    }

    // Gauntlet: bends, a drop, spikes in rows, the x5 guarded on the outside of a bend.
    private static LevelLayout Level11()
    {
        var c = new CourseLayout().Straight(21).Turn(50, 14).Straight(10).Turn(-50, 14).Straight(10, drop: 1.5)
            .Straight(10).Gap(3).Straight(16).Turn(30, 16).Straight(14);
        return new LevelLayout("level11", c, 110, speed: 3.0).Gates(14, 2, 3).Spikes(19, -1.5, 0.0, 1.5).Triangle(21.5, -0.75, 3)
            .Spikes(38, 1.2).Spikes(39, 0.4).Gates(43, 2, 5).Row(55, 7).Spikes(59, -1.0, 1.0).Water(61.7, 3)
            .Gates(69, 4, 3).Hole(75, -1.0).Spikes(77, 0.0).Triangle(82, 0.8, 4).Block(95, 7, 2);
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
