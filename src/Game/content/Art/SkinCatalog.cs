/*
 * Lists the character skins as plain data and turns that list into presets the game can use. Looks
 * gives the names and PersonLook settings; Create walks them in order and wraps each in a
 * CharacterPreset with a deferred mesh and a material of its own. No model is built during that
 * walk: PersonArt.Create runs later, from the look captured for that skin. Neither method keeps
 * anything between calls, so sharing the result is up to the caller. To add a skin, add an entry
 * to Looks; Create needs no change.
 */
using System.Runtime.CompilerServices;
using Piper.Engine.Assets;
using Piper.Game.Core;

namespace Piper.Game.Content.Art;

/// <summary>The skins a player or bot crowd can wear. Each differs in build, head and colours.</summary>
public static class SkinCatalog
{
    /// <summary>The looks, in picker order; fresh copies each call, so a caller may tweak one freely.</summary>
    [MethodImpl(LoadOnce.Compile)]
    public static List<(string name, PersonLook look)> Looks() =>
    [
        ("Runner", new PersonLook
        {
            build = BodyBuild.Slim, hair = HairStyle.Ponytail, hat = Headwear.Headband,
            skin = Palette.SkinLight, hairColor = Palette.HairBlonde, hatColor = Palette.White,
            shirt = Palette.Red, trousers = Palette.Navy, shoes = Palette.White,
        }),
        ("Builder", new PersonLook
        {
            build = BodyBuild.Broad, hair = HairStyle.Short, hat = Headwear.HardHat, chestStripe = true,
            skin = Palette.SkinTan, hairColor = Palette.HairBrown, hatColor = Palette.Yellow,
            shirt = Palette.Orange, accent = Color4.FromBytes(230, 235, 240), trousers = Palette.Denim, shoes = Palette.Brown,
        }),
        ("Chef", new PersonLook
        {
            build = BodyBuild.Round, hair = HairStyle.Short, hat = Headwear.ChefHat,
            skin = Palette.SkinOlive, hairColor = Palette.HairBlack, hatColor = Palette.White,
            shirt = Palette.White, trousers = Color4.FromBytes(70, 70, 78), shoes = Palette.Black,
        }),
        ("Medic", new PersonLook
        {
            build = BodyBuild.Average, hair = HairStyle.Bun,
            skin = Palette.SkinDeep, hairColor = Palette.HairBlack,
            shirt = Palette.Teal, trousers = Color4.FromBytes(30, 130, 130), shoes = Palette.White,
        }),
        ("Firefighter", new PersonLook
        {
            build = BodyBuild.Broad, hair = HairStyle.Short, hat = Headwear.FireHelmet, chestStripe = true,
            skin = Palette.SkinBrown, hairColor = Palette.HairBlack, hatColor = Palette.Red,
            shirt = Color4.FromBytes(54, 60, 78), accent = Palette.Yellow, trousers = Color4.FromBytes(46, 50, 64), shoes = Palette.Black,
        }),
        ("Skater", new PersonLook
        {
            build = BodyBuild.Slim, hair = HairStyle.Short, hat = Headwear.Beanie, backpack = true,
            skin = Palette.SkinPale, hairColor = Palette.HairGinger, hatColor = Palette.Lime,
            shirt = Palette.Purple, accent = Palette.Orange, trousers = Color4.FromBytes(96, 110, 130), shoes = Palette.Red,
        }),
        ("Student", new PersonLook
        {
            build = BodyBuild.Average, hair = HairStyle.Ponytail, backpack = true,
            skin = Palette.SkinBrown, hairColor = Palette.HairBrown,
            shirt = Palette.Yellow, accent = Palette.Blue, trousers = Palette.Denim, shoes = Palette.White,
        }),
        ("Rocker", new PersonLook
        {
            build = BodyBuild.Slim, hair = HairStyle.Mohawk, longSleeves = true,
            skin = Palette.SkinLight, hairColor = Palette.Pink,
            shirt = Color4.FromBytes(60, 40, 70), trousers = Palette.Black, shoes = Palette.Red,
        }),
        ("Farmer", new PersonLook
        {
            build = BodyBuild.Round, hair = HairStyle.Short, hat = Headwear.SunHat,
            skin = Palette.SkinTan, hairColor = Palette.HairGinger, hatColor = Color4.FromBytes(236, 210, 130),
            shirt = Color4.FromBytes(200, 50, 50), trousers = Color4.FromBytes(70, 110, 180), shoes = Palette.Brown,
        }),
        ("Painter", new PersonLook
        {
            build = BodyBuild.Tall, hair = HairStyle.Short, hat = Headwear.Beret, chestStripe = true,
            skin = Palette.SkinOlive, hairColor = Palette.HairBlack, hatColor = Palette.Red,
            shirt = Palette.Navy, accent = Palette.White, trousers = Palette.Black, shoes = Palette.Brown,
        }),
        ("Tourist", new PersonLook
        {
            build = BodyBuild.Round, hair = HairStyle.None, hat = Headwear.Cap, backpack = true,
            skin = Color4.FromBytes(255, 196, 176), hatColor = Palette.Sky,
            shirt = Palette.Pink, accent = Palette.Green, trousers = Palette.Khaki, shoes = Palette.Brown,
        }),
        ("Courier", new PersonLook
        {
            build = BodyBuild.Average, hair = HairStyle.Short, hat = Headwear.Cap, backpack = true,
            skin = Palette.SkinDeep, hairColor = Palette.HairBlack, hatColor = Palette.Blue,
            shirt = Palette.Sky, accent = Palette.Yellow, trousers = Palette.Navy, shoes = Palette.Black,
        }),
        ("Surfer", new PersonLook
        {
            build = BodyBuild.Tall, hair = HairStyle.Long,
            skin = Palette.SkinTan, hairColor = Palette.HairBlonde,
            shirt = Color4.FromBytes(60, 200, 210), trousers = Palette.Orange, shoes = Palette.Yellow,
        }),
        ("Knitter", new PersonLook
        {
            build = BodyBuild.Round, hair = HairStyle.Bun,
            skin = Palette.SkinPale, hairColor = Palette.HairGrey,
            shirt = Palette.Lilac, trousers = Color4.FromBytes(110, 60, 110), shoes = Color4.FromBytes(150, 90, 70),
        }),
        ("Gardener", new PersonLook
        {
            build = BodyBuild.Broad, hair = HairStyle.Long, hat = Headwear.SunHat,
            skin = Palette.SkinBrown, hairColor = Palette.HairBrown, hatColor = Palette.Green,
            shirt = Palette.Lime, trousers = Color4.FromBytes(110, 90, 60), shoes = Palette.Green,
        }),
        ("DJ", new PersonLook
        {
            build = BodyBuild.Average, hair = HairStyle.Afro,
            skin = Palette.SkinDeep, hairColor = Color4.FromBytes(60, 40, 30),
            shirt = Palette.Blue, accent = Palette.Pink, chestStripe = true, trousers = Palette.White, shoes = Palette.Pink,
        }),
    ];

    /// <summary>
    /// Every skin afresh; call once at load and share the result. The models are made when first
    /// read (<see cref="SkinnedMesh.Deferred"/>): a headless match never reads them.
    /// </summary>
    public static List<CharacterPreset> Create()
    {
        // A private set for this call. The deferred mesh builders below hold on to these
        // PersonLook objects after the method has returned, so it matters that they are not
        // shared: a caller that tweaks a look from its own call to Looks changes neither these
        // presets nor their models. To change what a preset wears, the look must be altered in
        // Looks or here, before the model is first read.
        var looks = Looks();
        // Sized to the number of looks, as each yields exactly one preset. The order is kept too,
        // so a position in this list names the same skin as that position in Looks.
        var presets = new List<CharacterPreset>(looks.Count);
        // Each pass has its own name and look, so every lambda builds its own skin even though it
        // runs long after the loop has ended. If PersonArt.Create throws for some look, the error
        // therefore appears when that model is first read, not here. The name serves the preset,
        // the mesh and the material alike. The material is plain white because the skin's colours
        // are already in the vertices; a look's colours belong in PersonLook, not here.
        foreach (var (name, look) in looks)
            presets.Add(new CharacterPreset(name, SkinnedMesh.Deferred(name, () => PersonArt.Create(name, look)), new Material(name, Color4.White)));
        // The caller owns this list. A second call would return new presets with deferred meshes
        // of their own, so each model read through both lists would be built twice.
        return presets;
    }
}
