using System.Numerics;
using SalonDay.Engine;
using SalonDay.Game;
using Xunit;

namespace SalonDay.Tests.Looks;

/// <summary>The face rig nested in a body at another scale, and its hotspot regions.</summary>
public class FaceRigTests
{
    static World NewWorld()
    {
        var w = new World(3);
        w.Sprites = new SalonDay.Desktop.Art.ArtCatalog(SalonDay.Desktop.AssetPaths.Art, w.Log);
        return w;
    }

    [Fact]
    public void Nested_at_a_small_scale_art_points_and_hotspots_line_up_and_orders_follow_the_base()
    {
        var w = NewWorld();
        var body = new GameObject(w, "Body");
        body.transform.localPosition = new Vector3(1, -2, 0);
        body.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        var face = FaceRig.Build(w, body.transform, new Vector2(0, 3), "Head", FaceParts.None, baseOrder: 20);
        face.Root.transform.localScale = new Vector3(0.6f, 0.6f, 1);
        Assert.Null(face.Robe);
        Assert.Null(face.HairFront);
        Assert.Equal(20 + FaceRig.FeaturesOrder, face.Eyes.sortingOrder);

        // the nose tip (270, 360 px) is the canvas centre: the rig's own position in the world
        Assert.True(Vector2.Distance(new Vector2(1, -0.5f), face.WorldOf(270, 360)) < 1e-4f);

        var lips = face.AddHotspots("lips_collider", "lipstick", FaceMap.Lips, 28, 0, 0.08f);
        Assert.True(lips.transform.childCount >= 28);
        float scale = 0.3f;
        foreach (var t in lips.transform.Children)
        {
            var box = t.gameObject.GetComponent<BoxCollider2D>();
            // back to art px from the world: every hotspot lies on the lips
            var local = face.Root.transform.InverseTransformPoint(new Vector3(box.WorldCenter, 0));
            var px = new Vector2(local.X * FaceRig.PxPerUnit + FaceRig.CanvasWidthPx / 2, FaceRig.CanvasHeightPx / 2 - local.Y * FaceRig.PxPerUnit);
            Assert.True(FaceMap.IsLips(px), $"hotspot at {px} is off the lips");
            // sized in the world, whatever the scale: touchable, and no bigger than the grid
            var size = box.WorldBounds.Size.X;
            Assert.True(size > 0 && size <= FaceMap.Lay(FaceMap.Lips, 28, 0, 0.08f, scale).spacing + 1e-5f, $"hotspot size {size}");
        }
    }

    public static TheoryData<string, int, float> Regions() => new()
    {
        { "lips", 36, 0.08f }, { "cheeks", 76, 0.05f }, { "lash lines", 64, 0.1f }, { "skin", 320, 0.2f },
    };

    [Theory]
    [MemberData(nameof(Regions))]
    public void A_region_takes_as_many_hotspots_as_asked_none_closer_than_a_tip_can_reach_twice(string region, int count, float tip)
    {
        var r = new[] { FaceMap.Lips, FaceMap.Cheeks, FaceMap.LashBand, FaceMap.Skin }.Single(x => x.name == region);
        var layout = FaceMap.Lay(r, count, 0.3f, tip);
        Assert.True(layout.points.Count >= count);
        Assert.True(layout.hotspotSize > 0, "hotspots too small to touch");
        // a tip centred on one hotspot does not reach the next
        Assert.True((tip + layout.hotspotSize) / 2 < layout.spacing);
    }

    [Fact]
    public void Eye_makeup_draws_above_the_open_eyes_and_below_the_closed_lids()
    {
        var w = NewWorld();
        var face = FaceRig.Build(w, null, Vector2.Zero);
        var lens = face.AddEyeLayer("Character_Lens", null);
        var kids = face.Root.transform.Children.Select(t => t.gameObject.name).ToList();
        Assert.True(kids.IndexOf("Eyes") < kids.IndexOf("Character_Lens") && kids.IndexOf("Character_Lens") < kids.IndexOf("Eyes_Closed"));
        Assert.Equal(face.EyesClosed.sortingOrder, lens.sortingOrder);
    }
}
