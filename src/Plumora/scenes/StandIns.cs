using System.Numerics;
using Plumora.Controls;
using Plumora.Exchange;
using Plumora.Engine;
using Plumora.Texts;

namespace Plumora.Scenes;

/// <summary>
/// A dim, untouchable Improve in the upgrade button's place while the exchange keeps the button parked (until the
/// stock of the warehouse's egg passes the upgrade's price), with that price and egg, so that a player whose
/// warehouse is too small sees what to save for. The price is its own: the button's label is only worded as the
/// button shows.
/// </summary>
public sealed class UpgradeStandIn : FrameStepComponent
{
    public Birsa? Birsa1;
    public Languages? Languages1;
    /// <summary>The real upgrade button.</summary>
    public GameObject? Button;
    public TextLabel? Price;
    public SpriteRenderer? Egg;
    public Sprite[] Eggs = [];

    private LabelWording wording;
    private int shownType = -1;

    protected override void OnFrame()
    {
        if (Birsa1 is null || Button is null)
            return;
        var parked = Parking.IsParked(Button);
        var scale = parked ? Vector3.One : Vector3.Zero;
        if (GameObject.LocalScale != scale)
            GameObject.LocalScale = scale;
        if (!parked)
            return;
        var cost = 3f * Birsa1.WarehouseCapacity;
        if (Price is not null && wording.Changed(cost, Languages1?.NoLang ?? 0))
            Price.Text = BigNumbers.Short(cost, Languages1);
        var type = Math.Clamp(Birsa1.skladID, 0, 3);
        if (type != shownType && Egg is not null && type < Eggs.Length)
        {
            shownType = type;
            Egg.Picture = Eggs[type];
        }
    }
}

/// <summary>Shows what another label and picture show (a stand-in's price beside its button's), without a string of its own.</summary>
public sealed class LabelMirror : FrameStepComponent
{
    public TextLabel? From;
    public TextLabel? To;
    public SpriteRenderer? PictureFrom;
    public SpriteRenderer? PictureTo;

    protected override void OnFrame()
    {
        if (From is not null && To is not null && !ReferenceEquals(From.Text, To.Text))
            To.Text = From.Text;
        if (PictureFrom is not null && PictureTo is not null && !ReferenceEquals(PictureFrom.Picture, PictureTo.Picture))
            PictureTo.Picture = PictureFrom.Picture;
    }
}
