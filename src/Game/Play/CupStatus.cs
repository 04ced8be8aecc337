/// <summary>What the cup at the end of the course shows.</summary>
public enum CupStatus
{
    /// <summary>The level is being played: the cup floats and shines.</summary>
    Idle = 0,

    /// <summary>The level was won: the cup rises and bobs.</summary>
    Win = 1,

    /// <summary>The level was lost: the cup breaks into falling pieces.</summary>
    Lose = 2,
}
