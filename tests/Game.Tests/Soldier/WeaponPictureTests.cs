/*
 * Plays weapon switches on a host and compares the button's texture after each with the entry in
 * WeaponPictures.ByType, then reduces those pictures to solid/empty masks to check their shapes.
 * The second test needs no match, since it only reads pixels.
 */
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Game.Player;
using Dunmarrow.Game.Scenes.Soldier;
using Dunmarrow.Game.Weapons;

namespace Dunmarrow.Game.Tests.Soldier;

public sealed class WeaponPictureTests
{
    [Fact]
    public void The_weapon_button_shows_a_picture_of_the_weapon_in_hand_through_every_switch()
    {
        using var match = new SoldierMatch();
        var gun = match.Of<GunSystem>(match.Host, 0);
        var shoot = match.Of<PlayerShoot>(match.Host, 0);
        var shown = new List<TextureData?>();
        match.OnHost(() =>
        {
            shown.Add(gun.WeaponEquip!.Texture);
            gun.CycleWeaponLoadout();
            shown.Add(gun.WeaponEquip.Texture);
            shoot.SelectLoadout(2);
            shown.Add(gun.WeaponEquip.Texture);
            gun.CycleWeaponLoadout();
            shown.Add(gun.WeaponEquip.Texture);
        });
        var pictures = WeaponPictures.ByType;
        var rifle = pictures[(int)WeaponType.AssausltRifle];
        var sniper = pictures[(int)WeaponType.Sniper];
        var pistol = pictures[(int)WeaponType.Pistol];
        // The start shows the rifle, a cycle the pistol, loadout 2 the sniper, and another cycle
        // the pistol again, so both loadouts share the pistol's picture.
        Assert.Equal([rifle, pistol, sniper, pistol], shown);
    }

    [Fact]
    public void Each_weapon_picture_is_a_distinct_shape_clear_of_the_edges()
    {
        var masks = new List<bool[]>();
        foreach (var picture in WeaponPictures.ByType)
        {
            var mask = new bool[picture.Width * picture.Height];
            for (int y = 0; y < picture.Height; y++)
                for (int x = 0; x < picture.Width; x++)
                {
                    bool solid = picture.GetPixel(x, y).A > 0.9f;
                    // Row by row, so equal indices in two masks mean the same pixel when the sizes
                    // match.
                    mask[y * picture.Width + x] = solid;
                    if (x == 0 || y == 0 || x == picture.Width - 1 || y == picture.Height - 1) Assert.False(solid, $"({x}, {y}) touches the edge");
                }
            Assert.InRange(mask.Count(m => m) / (float)mask.Length, 0.08f, 0.5f);
            masks.Add(mask);
        }
        // Visits each pair once. A 64 by 64 picture has 4096 pixels, and 4096 / 20 = 204, so at
        // least 205 must differ.
        for (int a = 0; a < masks.Count; a++)
            for (int b = a + 1; b < masks.Count; b++)
                Assert.True(masks[a].Zip(masks[b]).Count(p => p.First != p.Second) > masks[a].Length / 20, $"pictures {a} and {b} look alike");
    }
}
