/// <summary>The kinds of thing a ball can hit that react to it.</summary>
public enum BallTargetType
{
    Pin = 0,
    Hole = 1,
    Spike = 2,
}
