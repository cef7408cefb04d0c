namespace Rondo.Core.Chart;

/// <summary>Shape of one slide segment.</summary>
public enum SlideType
{
    StraightLine = 0,
    RingCw = 1,
    RingCcw = 2,
    Fold = 3,
    CurveCw = 4,
    CurveCcw = 5,
    ZigZagS = 6,
    ZigZagZ = 7,
    /// <summary>Spans three vertices: start, turning point and end.</summary>
    EdgeFold = 8,
    EdgeCurveCw = 9,
    EdgeCurveCcw = 10,
    Fan = 11,
}
