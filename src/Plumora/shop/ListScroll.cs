using System.Numerics;
using Plumora.Engine;

namespace Plumora.Shop;

/// <summary>The catalogue's window as a list the keyboard's focus scrolls: it asks the shop to bring a row into view.</summary>
public sealed class ListScroll : Component, IScrollIntoView
{
    public InterSpawn? Shop;

    public void ScrollIntoView(Vector4 target, Vector4 window) => Shop?.ScrollIntoView(target, window);
}
