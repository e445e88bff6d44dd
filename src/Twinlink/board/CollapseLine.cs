namespace Twinlink.Board;

/// <summary>The line along which a collapse strategy slides tiles.</summary>
public enum CollapseLine
{
    /// <summary>The removed cell's column; positions are row indices (vertical strategies).</summary>
    Column,

    /// <summary>The removed cell's row; positions are column indices (horizontal strategies).</summary>
    Row,
}
