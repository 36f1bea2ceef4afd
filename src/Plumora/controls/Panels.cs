namespace Plumora.Controls;

/// <summary>The scale the game's panels share.</summary>
public static class Panels
{
    /// <summary>
    /// The farm's pictures and the catalogue's rows are drawn at this scale, and the scroller and the catalogue
    /// move by 1/Scale of the pointer's travel in their local units, so a drag follows the pointer.
    /// </summary>
    public const float Scale = 2.17f;
}
