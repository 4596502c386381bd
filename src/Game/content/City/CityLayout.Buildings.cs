/*
 * Fills the built-up city blocks with buildings. PlaceBuildings grades each block by its distance
 * from the map origin, and that district sets the parcel sizes and the mix of styles. Subdivide
 * recursively cuts the lot into parcels, then each parcel gets a style, a matching palette and
 * height, and a facing from FrontYaw, with FrontGarden trimming houses that face a street. One
 * random generator runs through all these steps, so adding, removing or reordering a draw changes
 * the buildings that come after it.
 */
using System.Runtime.CompilerServices;
using Piper.Engine.Assets;

namespace Piper.Game.Content.City;

public static partial class CityLayout
{
    /// <summary>
    /// Lower end of the shop and house height ranges. Their upper ends are the literals 11 and 9,
    /// so raising this past 9 would turn the house range upside down.
    /// </summary>
    public const float MinBuildingHeight = 6f;
    /// <summary>
    /// Only downtown offices can reach this; it must stay above the 22 their range starts from.
    /// </summary>
    public const float MaxBuildingHeight = 40f;

    private enum District { Downtown, Midtown, Residential }

    // Clean, sunny colours that stay clear of the team colours' full strength: cool glassy
    // offices, warm shop fronts, pastel houses.
    private static readonly Color4[] OfficeWalls =
    {
        Color4.FromBytes(168, 194, 220), Color4.FromBytes(132, 164, 196), Color4.FromBytes(214, 200, 172),
        Color4.FromBytes(112, 150, 170), Color4.FromBytes(222, 222, 214), Color4.FromBytes(164, 186, 160),
        Color4.FromBytes(196, 150, 122),
    };
    private static readonly Color4[] ShopWalls =
    {
        Color4.FromBytes(232, 142, 104), Color4.FromBytes(240, 200, 104), Color4.FromBytes(138, 206, 176),
        Color4.FromBytes(240, 160, 156), Color4.FromBytes(246, 228, 188), Color4.FromBytes(150, 186, 232),
        Color4.FromBytes(196, 120, 96),
    };
    private static readonly Color4[] HouseWalls =
    {
        Color4.FromBytes(246, 236, 208), Color4.FromBytes(220, 168, 134), Color4.FromBytes(176, 202, 226),
        Color4.FromBytes(236, 212, 150), Color4.FromBytes(206, 148, 126), Color4.FromBytes(172, 200, 156),
        Color4.FromBytes(230, 190, 200),
    };
    private static readonly Color4[] OfficeRoofs = { Color4.FromBytes(92, 98, 106), Color4.FromBytes(120, 124, 130) };
    private static readonly Color4[] ShopRoofs = { Color4.FromBytes(128, 116, 104), Color4.FromBytes(104, 110, 118) };
    private static readonly Color4[] HouseRoofs = { Color4.FromBytes(176, 84, 62), Color4.FromBytes(96, 96, 118), Color4.FromBytes(142, 98, 72) };

    [MethodImpl(LoadOnce.Compile)]
    private static List<Building> PlaceBuildings(List<CityBlock> blocks, CityRandom rng)
    {
        var buildings = new List<Building>();
        // The index is stored in each Building, so it counts all blocks, including those skipped
        // below.
        for (var b = 0; b < blocks.Count; b++)
        {
            var block = blocks[b];
            if (block.Use != BlockUse.Buildings) continue;
            // Straight-line distance from the origin to the block's centre: a block centred at
            // (45, 45) is about 63.6 away and so midtown.
            var distance = block.Area.Center.Length();
            // The blocks round the plaza are downtown; the corners of the map are where people live.
            var district = distance < 58 ? District.Downtown : distance < 75 ? District.Midtown : District.Residential;
            var (maxSize, minSize) = district switch
            {
                District.Downtown => (14f, 7f),
                District.Midtown => (11f, 6f),
                _ => (9f, 5.5f),
            };
            var parcels = new List<Rect>();
            Subdivide(block.Lot, maxSize, minSize, 0, rng, parcels);
            foreach (var parcel in parcels)
            {
                var style = PickStyle(district, rng);
                var (walls, roofs) = style switch
                {
                    BuildingStyle.Office => (OfficeWalls, OfficeRoofs),
                    BuildingStyle.Shop => (ShopWalls, ShopRoofs),
                    _ => (HouseWalls, HouseRoofs),
                };
                // PickStyle gives no offices to residential blocks, so the 14 to 26 range applies
                // to midtown alone.
                var height = style switch
                {
                    BuildingStyle.Office => district == District.Downtown ? rng.Range(22, MaxBuildingHeight) : rng.Range(14, 26),
                    BuildingStyle.Shop => rng.Range(MinBuildingHeight, 11),
                    _ => rng.Range(MinBuildingHeight, 9),
                };
                var (yaw, onStreet) = FrontYaw(parcel, block.Lot);
                // The garden depth is drawn only for a house on a street; other parcels use up no
                // random number here and keep their full area.
                var footprint = style == BuildingStyle.House && onStreet ? FrontGarden(parcel, yaw, MathF.Round(rng.Range(1, 2), 1)) : parcel;
                buildings.Add(new Building(footprint, MathF.Round(height, 1), style, rng.Pick(walls), rng.Pick(roofs), yaw, b));
            }
        }
        return buildings;
    }

    private static BuildingStyle PickStyle(District district, CityRandom rng)
    {
        var roll = rng.NextFloat();
        // One roll is tested against cumulative limits: in midtown 0.45 and 0.8 give 45% offices,
        // 35% shops and 20% houses.
        return district switch
        {
            District.Downtown => roll < 0.75f ? BuildingStyle.Office : BuildingStyle.Shop,
            District.Midtown => roll < 0.45f ? BuildingStyle.Office : roll < 0.8f ? BuildingStyle.Shop : BuildingStyle.House,
            _ => roll < 0.7f ? BuildingStyle.House : BuildingStyle.Shop,
        };
    }

    /// <summary>
    /// Cuts a lot into parcels across its longer side, sometimes leaving an alley in the cut.
    /// Every cut runs the full width of its piece, so every alley opens onto a sidewalk or
    /// another alley and no courtyard is walled in.
    /// </summary>
    private static void Subdivide(Rect r, float maxSize, float minSize, int depth, CityRandom rng, List<Rect> parcels)
    {
        var alongX = r.Width >= r.Depth;
        var length = alongX ? r.Width : r.Depth;
        // The second test wins over maxSize: a midtown piece 11.5 long exceeds 11 but stays whole,
        // since two halves of at least 6 need 12.
        if (length <= maxSize || length < 2 * minSize)
        {
            parcels.Add(r);
            return;
        }
        // Without an alley the gap stays 0 and the two pieces share a wall.
        var gap = 0f;
        if (length >= 2 * minSize + MinAlleyWidth + 1 && rng.Chance(depth == 0 ? 0.6f : 0.25f))
            gap = MathF.Round(rng.Range(MinAlleyWidth + 0.3f, MinAlleyWidth + 1.3f), 1);
        var free = length - gap;
        var lo = MathF.Max(minSize, free * 0.35f);
        var hi = MathF.Min(free - minSize, free * 0.65f);
        // The cut falls between 35% and 65% of the free length, narrowed so both sides keep
        // minSize: 16 free with minSize 7 gives 7 to 9. A wide alley can leave slightly less than
        // twice minSize, which puts lo above hi; the piece is then halved, each half a little
        // under minSize.
        var cut = MathF.Round(lo <= hi ? rng.Range(lo, hi) : free / 2, 1);
        Rect first, second;
        if (alongX)
        {
            first = new Rect(r.MinX, r.MinZ, r.MinX + cut, r.MaxZ);
            // The far edge is copied, not recomputed, so parcels on the rim still line up with the
            // lot edge that FrontYaw compares against.
            second = new Rect(r.MinX + cut + gap, r.MinZ, r.MaxX, r.MaxZ);
        }
        else
        {
            first = new Rect(r.MinX, r.MinZ, r.MaxX, r.MinZ + cut);
            second = new Rect(r.MinX, r.MinZ + cut + gap, r.MaxX, r.MaxZ);
        }
        Subdivide(first, maxSize, minSize, depth + 1, rng, parcels);
        Subdivide(second, maxSize, minSize, depth + 1, rng, parcels);
    }

    /// <summary>
    /// Faces the street along the parcel's longest stretch of lot edge; the flag is false for
    /// a parcel that reaches no street at all.
    /// </summary>
    private static (float yaw, bool onStreet) FrontYaw(Rect parcel, Rect lot)
    {
        const float eps = 0.01f;
        // Starts below any real frontage, so a value still negative at the end means no edge
        // touched the lot's rim.
        var best = -1f;
        var yaw = 0f;
        void Consider(bool touches, float frontage, float y)
        {
            // The strict comparison lets the earlier side win a tie. A corner parcel 8 wide and 12
            // deep on the MinZ and MinX edges first takes pi, then switches to -pi/2 because 12
            // beats 8.
            if (touches && frontage > best) { best = frontage; yaw = y; }
        }
        Consider(MathF.Abs(parcel.MinZ - lot.MinZ) < eps, parcel.Width, MathF.PI);
        Consider(MathF.Abs(parcel.MaxZ - lot.MaxZ) < eps, parcel.Width, 0);
        Consider(MathF.Abs(parcel.MinX - lot.MinX) < eps, parcel.Depth, -MathF.PI / 2);
        Consider(MathF.Abs(parcel.MaxX - lot.MaxX) < eps, parcel.Depth, MathF.PI / 2);
        return (yaw, best >= 0);
    }

    /// <summary>
    /// Steps a house back from the sidewalk. Only the street side moves, so the walls it shares
    /// with its neighbours, and the alley widths, stay as they were.
    /// </summary>
    private static Rect FrontGarden(Rect parcel, float yaw, float depth)
    {
        // Rounding to whole quarter turns avoids comparing float angles; FrontYaw's pi becomes 2
        // and lands in the default arm, which moves the MinZ side.
        var quarter = (int)MathF.Round(yaw / (MathF.PI / 2));
        return quarter switch
        {
            0 => new Rect(parcel.MinX, parcel.MinZ, parcel.MaxX, parcel.MaxZ - depth),
            1 => new Rect(parcel.MinX, parcel.MinZ, parcel.MaxX - depth, parcel.MaxZ),
            -1 => new Rect(parcel.MinX + depth, parcel.MinZ, parcel.MaxX, parcel.MaxZ),
            _ => new Rect(parcel.MinX, parcel.MinZ + depth, parcel.MaxX, parcel.MaxZ),
        };
    }
}
