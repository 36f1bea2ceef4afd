using Plumora.Engine;

namespace Plumora.Drawing.Kinds;

/// <summary>What the submitter draws for one item, as its kind prepared it.</summary>
internal struct DrawCommand
{
    public DrawKind Kind;
    /// <summary>The visual drawn.</summary>
    public Visual Visual;
    public Microsoft.Xna.Framework.Graphics.Texture2D? Texture;
    public Microsoft.Xna.Framework.Rectangle Source;
    public Microsoft.Xna.Framework.Vector2 Position;
    public Microsoft.Xna.Framework.Vector2 Origin;
    public Microsoft.Xna.Framework.Vector2 Scale;
    public float Rotation;
    public Microsoft.Xna.Framework.Graphics.SpriteEffects Effects;
    public Microsoft.Xna.Framework.Color Color;
    /// <summary>A kind's own (a label's layout).</summary>
    public object? Data;
}
