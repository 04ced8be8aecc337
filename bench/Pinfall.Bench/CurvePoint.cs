namespace Pinfall.Bench;

/// <summary>Frame times at one band of live balls: the band's middle, the median and the 99th percentile.</summary>
internal readonly record struct CurvePoint(double Balls, double MedianMs, double P99Ms);
