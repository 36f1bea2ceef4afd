using System.Numerics;
using Plumora.Controls;
using Plumora.Engine;

namespace Plumora.Scenes;

/// <summary>Small builders the scenes share: pictures, labels and buttons, each of a size and at a local position.</summary>
internal static class Ui
{
    public static GameObject Picture(Scene s, string name, string picture, Vector2 size, GameObject? parent = null, Vector3 at = default)
    {
        var o = s.CreateObject(name, parent);
        o.LocalPosition = at;
        o.AddComponent(new SpriteRenderer { Picture = new Sprite(picture), Width = size.X, Height = size.Y });
        return o;
    }

    /// <summary>
    /// The colour defaults to null because Color4.White is no compile-time constant; null becomes
    /// white below.
    /// </summary>
    public static TextLabel Label(Scene s, string name, string text, float size, GameObject? parent = null, Vector3 at = default,
        float maxWidth = 0, Color4? color = null, TextAlign align = TextAlign.Center, bool bold = false)
    {
        var o = s.CreateObject(name, parent);
        o.LocalPosition = at;
        return o.AddComponent(new TextLabel { Text = text, Size = size, MaxWidth = maxWidth, Color = color ?? Color4.White, Align = align, Bold = bold });
    }

    /// <summary>
    /// A layer over everything else in the scene: a dimmed screen behind it that takes every press, so that nothing
    /// under it reacts while it stands. Parked out of view, it is gone with all it holds.
    /// </summary>
    public static GameObject Layer(Scene s, string name, float z)
    {
        var root = s.CreateObject(name);
        root.LocalPosition = new Vector3(0, 0, z);
        var dim = Picture(s, name + " dim", "ui/panel", new(44f, 17f), root, new(0, 0, 0.6f));
        dim.GetComponent<SpriteRenderer>()!.Tint = new Color4(0.08f, 0.1f, 0.16f, 0.6f);
        dim.AddComponent(new HitArea { Width = 44f, Height = 17f, Focusable = false });
        return root;
    }

    /// <summary>A picture button with a pressed picture and a caption that dips while pressed.</summary>
    public static Click1 Button(Scene s, string name, string picture, Vector2 size, GameObject? parent = null, Vector3 at = default,
        string? caption = null, float captionSize = 0.6f, int key = 0)
    {
        var o = Picture(s, name, picture, size, parent, at);
        o.AddComponent(new HitArea { Width = size.X, Height = size.Y, Key = key });
        // The pressed picture is found by name, so a picture passed here needs a partner ending in
        // "_down".
        var click = o.AddComponent(new Click1 { DounSprite = true, Sprite1 = new Sprite(picture + "_down") });
        if (caption is not null)
        {
            // The caption is a child just in front of the picture, raised by 4% of the height;
            // Moviev is the same distance downward. A button 1.8 high gives 0.072 and -0.072.
            var label = Label(s, name + " caption", caption, captionSize, o, new(0, 0.04f * size.Y, -0.01f), maxWidth: size.X * 0.86f, bold: true);
            label.Outline = true;
            click.DownText = true;
            click.MyText = label.GameObject;
            click.Moviev = new Vector3(0, -0.04f * size.Y, 0);
        }
        return click;
    }
}
