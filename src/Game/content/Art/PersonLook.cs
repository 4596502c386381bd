/*
 * Holds the data that describes one person model, plus the colour table that data draws on. A
 * PersonLook is a mutable bag of choices and colours whose field initialisers, read from Palette,
 * already give a complete figure, so an object initialiser names just what differs. SkinCatalog
 * fills such objects in and hands them to PersonArt.Create when a model is first needed. No
 * combination of choices is checked here.
 */
using Piper.Engine.Assets;

namespace Piper.Game.Content.Art;

public enum BodyBuild { Average, Slim, Broad, Round, Tall }

/// <summary>
/// None is the zero value, yet a new PersonLook starts with Short, so default(HairStyle) and an
/// untouched look do not agree.
/// </summary>
public enum HairStyle { None, Short, Long, Ponytail, Bun, Mohawk, Afro }

public enum Headwear { None, Cap, HardHat, ChefHat, Beanie, FireHelmet, SunHat, Beret, Headband }

/// <summary>Everything that tells one person model from another; colours end up baked into the vertices.</summary>
public sealed class PersonLook
{
    public BodyBuild build = BodyBuild.Average;
    public HairStyle hair = HairStyle.Short;
    public Headwear hat = Headwear.None;
    public bool backpack;
    public bool longSleeves;
    /// <summary>A band round the chest in <see cref="accent"/>: hi-vis tape, a sailor stripe.</summary>
    public bool chestStripe;

    public Color4 skin = Palette.SkinLight;
    public Color4 hairColor = Palette.HairBrown;
    public Color4 shirt = Palette.White;
    public Color4 trousers = Palette.Denim;
    public Color4 shoes = Palette.Charcoal;
    /// <summary>
    /// Left at its default by looks without headwear: Medic and Student set neither this nor the
    /// hat.
    /// </summary>
    public Color4 hatColor = Palette.White;
    /// <summary>Backpack and chest stripe.</summary>
    public Color4 accent = Palette.White;

    /// <summary>
    /// A shallow, field-by-field copy. A mutable reference type added as a field later, such as a
    /// list, would be shared between the copy and its source.
    /// </summary>
    public PersonLook Clone() => (PersonLook)MemberwiseClone();
}

/// <summary>Named colours the art shares, so skins and the city agree on what "red" is.</summary>
public static class Palette
{
    /// <summary>
    /// A slightly warm off-white, blue 240 against 245 for red and green. It is a separate value
    /// from Color4.White, which SkinCatalog gives to the materials.
    /// </summary>
    public static readonly Color4 White = Color4.FromBytes(245, 245, 240);
    public static readonly Color4 Charcoal = Color4.FromBytes(50, 50, 56);
    public static readonly Color4 Black = Color4.FromBytes(28, 28, 32);
    public static readonly Color4 Denim = Color4.FromBytes(62, 92, 150);
    public static readonly Color4 Navy = Color4.FromBytes(36, 48, 96);
    public static readonly Color4 Khaki = Color4.FromBytes(190, 168, 118);
    public static readonly Color4 Brown = Color4.FromBytes(120, 78, 48);

    public static readonly Color4 SkinPale = Color4.FromBytes(255, 226, 200);
    public static readonly Color4 SkinLight = Color4.FromBytes(242, 196, 158);
    public static readonly Color4 SkinTan = Color4.FromBytes(222, 170, 122);
    public static readonly Color4 SkinOlive = Color4.FromBytes(196, 144, 98);
    public static readonly Color4 SkinBrown = Color4.FromBytes(158, 104, 68);
    public static readonly Color4 SkinDeep = Color4.FromBytes(104, 66, 44);

    public static readonly Color4 HairBlack = Color4.FromBytes(38, 32, 30);
    public static readonly Color4 HairBrown = Color4.FromBytes(98, 60, 34);
    public static readonly Color4 HairBlonde = Color4.FromBytes(236, 196, 110);
    public static readonly Color4 HairGinger = Color4.FromBytes(196, 88, 40);
    public static readonly Color4 HairGrey = Color4.FromBytes(196, 196, 200);

    public static readonly Color4 Red = Color4.FromBytes(226, 56, 52);
    public static readonly Color4 Orange = Color4.FromBytes(255, 140, 30);
    public static readonly Color4 Yellow = Color4.FromBytes(255, 208, 40);
    public static readonly Color4 Lime = Color4.FromBytes(140, 210, 60);
    public static readonly Color4 Green = Color4.FromBytes(52, 160, 84);
    public static readonly Color4 Teal = Color4.FromBytes(40, 170, 170);
    public static readonly Color4 Sky = Color4.FromBytes(110, 180, 240);
    public static readonly Color4 Blue = Color4.FromBytes(48, 100, 220);
    public static readonly Color4 Purple = Color4.FromBytes(130, 70, 190);
    public static readonly Color4 Pink = Color4.FromBytes(250, 110, 170);
    public static readonly Color4 Lilac = Color4.FromBytes(190, 160, 230);
}
