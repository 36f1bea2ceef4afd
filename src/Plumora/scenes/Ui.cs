using System.Numerics;
using Plumora.Controls;
using Plumora.Platform;

namespace Plumora.Scenes;

/// <summary>Small builders the scenes share: pictures, labels and buttons.</summary>
internal static class Ui
{
    public static GameObject Picture(Scene s, string name, string picture, float w, float h, GameObject? parent = null, float x = 0, float y = 0, float z = 0)
    {
        var o = s.CreateObject(name, parent);
        o.LocalPosition = new Vector3(x, y, z);
        o.AddComponent(new SpriteRenderer { Picture = new Sprite(picture), Width = w, Height = h });
        return o;
    }

    public static TextLabel Label(Scene s, string name, string text, float size, GameObject? parent = null, float x = 0, float y = 0, float z = 0,
        float maxWidth = 0, Color4? color = null, TextAlign align = TextAlign.Center, bool bold = false)
    {
        var o = s.CreateObject(name, parent);
        o.LocalPosition = new Vector3(x, y, z);
        return o.AddComponent(new TextLabel { Text = text, Size = size, MaxWidth = maxWidth, Color = color ?? Color4.White, Align = align, Bold = bold });
    }

    /// <summary>A picture button with a pressed picture and a caption that dips while pressed.</summary>
    public static Click1 Button(Scene s, string name, string picture, float w, float h, GameObject? parent = null, float x = 0, float y = 0, float z = 0,
        string? caption = null, float captionSize = 0.6f, int key = 0)
    {
        var o = Picture(s, name, picture, w, h, parent, x, y, z);
        o.AddComponent(new HitArea { Width = w, Height = h, Key = key });
        var click = o.AddComponent(new Click1 { DounSprite = true, Sprite1 = new Sprite(picture + "_down") });
        if (caption is not null)
        {
            var label = Label(s, name + " caption", caption, captionSize, o, 0, 0.04f * h, -0.01f, maxWidth: w * 0.86f, bold: true);
            label.Outline = true;
            click.DownText = true;
            click.MyText = label.GameObject;
            click.Moviev = new Vector3(0, -0.04f * h, 0);
        }
        return click;
    }
}
