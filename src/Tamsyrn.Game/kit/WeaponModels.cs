/*
 * Assembles each weapon from coloured boxes, cylinders and spheres appended to a mesh builder that
 * the caller supplies and keeps. Build picks one routine from the row's kind, with the row's id
 * separating the two assault models, and that routine adds its parts at fixed coordinates. TubeZ
 * and Tilted place the parts that lie along the barrel or lean, and TriggerGuard is shared by the
 * gun routines. Only ScopedRifle reads the row again, scaling barrel and scope by its number and
 * taking its colour from RifleTint. MuzzleOf is a separate table of points, not measured from the
 * mesh, so moving a barrel means checking its entry too.
 */
using System.Numerics;
using Tamsyrn.Engine.Rendering;

namespace Tamsyrn.Game.Kit;

/// <summary>
/// The weapons' low-poly models, one for each row: stock, grip, receiver, barrel, magazine, and the scope on its
/// rings where the weapon has one. Along +Z, the grip at the origin; the same model is held in the player's hands,
/// turns on the rifle page and stands in the pack shop.
/// </summary>
public static class WeaponModels
{
    /// <summary>
    /// These colours are shared between models, so changing one recolours several weapons:
    /// WoodDark, for example, appears on the pistol, the shotgun and the AK47. Polymer is used just
    /// by the submachine gun and Glass just by the scope lens.
    /// </summary>
    private static readonly Color Steel = new(44, 46, 50);
    private static readonly Color SteelLight = new(78, 80, 86);
    private static readonly Color Black = new(26, 27, 30);
    private static readonly Color Polymer = new(36, 38, 36);
    private static readonly Color Wood = new(122, 78, 44);
    private static readonly Color WoodDark = new(88, 56, 32);
    private static readonly Color Glass = new(90, 130, 150);

    /// <summary>Where the muzzle is, in the model's own space.</summary>
    public static Vector3 MuzzleOf(WeaponRow row) => row.Kind switch
    {
        WeaponKind.Pistol => new Vector3(0, 0.035f, 0.17f),
        WeaponKind.Shotgun => new Vector3(0, 0.03f, 0.6f),
        WeaponKind.Smg => new Vector3(0, 0.03f, 0.33f),
        WeaponKind.Assault => new Vector3(0, 0.03f, row.Id == "AK47" ? 0.56f : 0.5f),
        WeaponKind.Grenade => new Vector3(0, 0.02f, 0.05f),
        _ => new Vector3(0, 0.02f, 0.86f),
    };

    /// <summary>
    /// Adds the parts to whatever the builder already holds and returns nothing; the caller turns
    /// the builder into a mesh. Coordinates are in the model's own space, so placing the weapon in
    /// a hand or a shop is left to the caller.
    /// </summary>
    public static void Build(MeshBuilder b, WeaponRow row)
    {
        switch (row.Kind)
        {
            case WeaponKind.Pistol: Pistol(b); break;
            case WeaponKind.Shotgun: Shotgun(b); break;
            case WeaponKind.Smg: Smg(b); break;
            // Must stay above the plain Assault case: the guard takes the one row with this id,
            // and the other assault rows fall through to the carbine. MuzzleOf tests the same id,
            // so a renamed row has to be changed in both places.
            case WeaponKind.Assault when row.Id == "AK47": Rifle47(b); break;
            case WeaponKind.Assault: Carbine(b); break;
            case WeaponKind.Grenade: Grenade(b); break;
            // Takes the Marksman and Sniper kinds, and would also take a newly added kind until it
            // gets a case of its own.
            default: ScopedRifle(b, row); break;
        }
    }

    /// <summary>A cylinder lying along +Z from <paramref name="start"/>.</summary>
    private static MeshBuilder TubeZ(this MeshBuilder b, Vector3 start, float radius, float length, Color color, int sides = 8) =>
        b.Add(Primitives.Cylinder(sides), Matrix4x4.CreateScale(radius, length, radius) * Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(start), color);

    /// <summary>A box pitched about X (positive tips its front end down).</summary>
    private static MeshBuilder Tilted(this MeshBuilder b, Vector3 center, Vector3 size, Color color, float pitchDegrees) =>
        b.Add(Primitives.Box(Vector3.One), Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationX(pitchDegrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(center), color);

    /// <summary>
    /// Takes the guard's position along the barrel (z) and the height it hangs from (y). The bottom
    /// bar runs from z - 0.025 to z + 0.045, where the front post rises to meet the frame. There is
    /// no rear post because the grip closes that end: for the pistol, z = 0.04 puts the bar's rear
    /// at 0.015, inside the grip.
    /// </summary>
    private static void TriggerGuard(MeshBuilder b, float z, float y)
    {
        b.Box(new Vector3(0, y - 0.035f, z + 0.01f), new Vector3(0.012f, 0.008f, 0.07f), Steel);
        b.Box(new Vector3(0, y - 0.018f, z + 0.045f), new Vector3(0.012f, 0.035f, 0.008f), Steel);
        b.Box(new Vector3(0, y - 0.02f, z + 0.005f), new Vector3(0.006f, 0.025f, 0.006f), SteelLight);
    }

    private static void Pistol(MeshBuilder b)
    {
        // Centred at z = 0.07 and 0.2 long, the slide ends at 0.17, the point MuzzleOf gives for a
        // pistol. The muzzle tube below pokes out 0.005 further.
        b.Box(new Vector3(0, 0.035f, 0.07f), new Vector3(0.032f, 0.035f, 0.2f), SteelLight);        // slide
        // Is 0.002 wider than the slide, so it stands 0.001 proud on each side; at equal width the
        // two faces would coincide and flicker.
        b.Box(new Vector3(0, 0.035f, 0.07f), new Vector3(0.034f, 0.006f, 0.05f), Steel);             // slide serrations
        b.Box(new Vector3(0, 0.008f, 0.08f), new Vector3(0.028f, 0.02f, 0.16f), Steel);              // frame and dust cover
        b.TubeZ(new Vector3(0, 0.035f, 0.16f), 0.009f, 0.015f, Black);                               // muzzle
        b.Box(new Vector3(0, 0.058f, 0.16f), new Vector3(0.006f, 0.01f, 0.008f), Black);             // front sight
        b.Box(new Vector3(0, 0.058f, -0.02f), new Vector3(0.026f, 0.01f, 0.01f), Black);             // rear sight
        b.Tilted(new Vector3(0, -0.04f, -0.005f), new Vector3(0.03f, 0.11f, 0.045f), WoodDark, 14);  // grip panels
        // Sits at the lower end of the tilted grip and shares its 14 degrees. Half the grip's
        // height, 0.055, turned by 14 degrees moves down 0.053 and back 0.013 from the grip's
        // centre, giving about (-0.093, -0.018).
        b.Tilted(new Vector3(0, -0.095f, -0.018f), new Vector3(0.026f, 0.012f, 0.046f), Black, 14);  // magazine base
        b.Box(new Vector3(0, 0.05f, -0.035f), new Vector3(0.01f, 0.02f, 0.012f), Black);             // hammer
        TriggerGuard(b, 0.04f, 0.0f);
    }

    private static void Shotgun(MeshBuilder b)
    {
        b.Box(new Vector3(0, 0.02f, 0.02f), new Vector3(0.045f, 0.065f, 0.2f), Steel);               // receiver
        b.Box(new Vector3(0.024f, 0.025f, 0.03f), new Vector3(0.004f, 0.03f, 0.07f), Black);         // ejection port
        // Starts at 0.12 and runs 0.48, so it ends at the 0.6 that MuzzleOf returns for shotguns.
        b.TubeZ(new Vector3(0, 0.035f, 0.12f), 0.013f, 0.48f, Black);                               // barrel
        b.TubeZ(new Vector3(0, 0.006f, 0.12f), 0.014f, 0.42f, Steel);                               // magazine tube
        b.Box(new Vector3(0, 0.005f, 0.32f), new Vector3(0.042f, 0.04f, 0.17f), Wood);              // pump
        // Four ridges at z = 0.26, 0.30, 0.34 and 0.38, all within the pump's span of 0.235 to
        // 0.405. Each is 0.002 larger than the pump in width and height so that it shows on the
        // surface.
        for (var k = 0; k < 4; k++) b.Box(new Vector3(0, 0.005f, 0.26f + k * 0.04f), new Vector3(0.044f, 0.042f, 0.008f), WoodDark);
        b.Box(new Vector3(0, 0.056f, 0.58f), new Vector3(0.008f, 0.01f, 0.01f), SteelLight);        // bead sight
        b.Tilted(new Vector3(0, -0.03f, -0.04f), new Vector3(0.034f, 0.08f, 0.04f), Wood, 30);      // wrist
        b.Tilted(new Vector3(0, -0.035f, -0.22f), new Vector3(0.042f, 0.085f, 0.28f), Wood, 6);     // stock
        b.Tilted(new Vector3(0, -0.05f, -0.365f), new Vector3(0.045f, 0.11f, 0.015f), Black, 6);    // butt pad
        TriggerGuard(b, 0.0f, -0.01f);
    }

    private static void Smg(MeshBuilder b)
    {
        b.Box(new Vector3(0, 0.025f, 0.1f), new Vector3(0.04f, 0.055f, 0.26f), Black);              // receiver
        b.TubeZ(new Vector3(0, 0.03f, 0.22f), 0.02f, 0.06f, Polymer);                              // handguard
        b.TubeZ(new Vector3(0, 0.03f, 0.28f), 0.009f, 0.05f, Steel);                               // barrel
        b.TubeZ(new Vector3(0, 0.072f, 0.27f), 0.012f, 0.01f, Steel);                              // front sight ring
        b.Box(new Vector3(0, 0.066f, 0.27f), new Vector3(0.005f, 0.012f, 0.006f), Steel);
        b.Box(new Vector3(0, 0.068f, 0.0f), new Vector3(0.03f, 0.018f, 0.02f), Steel);             // rear drum sight
        // A negative pitch swings the lower end forward, the opposite of the grip's rake. The next
        // box leans further, 24 degrees against 14, and starts near this one's lower end, so two
        // straight pieces read as a curve.
        b.Tilted(new Vector3(0, -0.055f, 0.14f), new Vector3(0.022f, 0.12f, 0.035f), Steel, -14);   // curved magazine
        b.Tilted(new Vector3(0, -0.115f, 0.158f), new Vector3(0.022f, 0.03f, 0.035f), Steel, -24);
        b.Tilted(new Vector3(0, -0.045f, -0.005f), new Vector3(0.03f, 0.1f, 0.04f), Polymer, 16);    // grip
        b.Box(new Vector3(0.012f, 0.02f, -0.12f), new Vector3(0.006f, 0.012f, 0.2f), Steel);        // collapsed stock rods
        b.Box(new Vector3(-0.012f, 0.02f, -0.12f), new Vector3(0.006f, 0.012f, 0.2f), Steel);
        // Its front face at z = -0.218 overlaps the rods, which end at -0.22, and so joins the two
        // of them.
        b.Box(new Vector3(0, 0.005f, -0.225f), new Vector3(0.04f, 0.07f, 0.014f), Black);          // butt plate
        TriggerGuard(b, 0.03f, 0.0f);
    }

    private static void Rifle47(MeshBuilder b)
    {
        b.Box(new Vector3(0, 0.02f, 0.06f), new Vector3(0.042f, 0.06f, 0.24f), Steel);             // receiver
        b.Box(new Vector3(0, 0.052f, 0.06f), new Vector3(0.038f, 0.008f, 0.23f), SteelLight);      // dust cover
        b.Box(new Vector3(0.022f, 0.03f, 0.02f), new Vector3(0.004f, 0.01f, 0.08f), SteelLight);   // charging handle
        b.Box(new Vector3(0, 0.012f, 0.28f), new Vector3(0.04f, 0.04f, 0.18f), Wood);              // lower handguard
        b.TubeZ(new Vector3(0, 0.055f, 0.2f), 0.013f, 0.22f, Wood);                               // gas tube cover
        // Begins where the lower handguard ends, at 0.37, and reaches 0.56, the AK47's own value
        // in MuzzleOf.
        b.TubeZ(new Vector3(0, 0.03f, 0.37f), 0.009f, 0.19f, Black);                              // barrel
        b.Box(new Vector3(0, 0.06f, 0.5f), new Vector3(0.01f, 0.04f, 0.014f), Black);             // front sight post
        b.Box(new Vector3(0, 0.066f, 0.19f), new Vector3(0.02f, 0.015f, 0.04f), Black);           // rear sight
        b.Tilted(new Vector3(0, -0.06f, 0.13f), new Vector3(0.026f, 0.11f, 0.05f), new Color(150, 70, 36), -18); // curved magazine
        // The upper end of this piece lies about 0.01 inside the lower end of the one before,
        // which hides the joint where the lean changes from 18 to 34 degrees.
        b.Tilted(new Vector3(0, -0.13f, 0.165f), new Vector3(0.026f, 0.07f, 0.05f), new Color(150, 70, 36), -34);
        b.Tilted(new Vector3(0, -0.045f, -0.01f), new Vector3(0.028f, 0.1f, 0.04f), WoodDark, 20);  // grip
        b.Tilted(new Vector3(0, -0.02f, -0.2f), new Vector3(0.04f, 0.075f, 0.28f), Wood, 9);        // stock
        b.Tilted(new Vector3(0, -0.04f, -0.335f), new Vector3(0.042f, 0.1f, 0.012f), Steel, 9);     // butt plate
        TriggerGuard(b, 0.05f, -0.01f);
    }

    private static void Carbine(MeshBuilder b)
    {
        var tan = new Color(70, 68, 58);
        b.Box(new Vector3(0, 0.022f, 0.05f), new Vector3(0.04f, 0.06f, 0.22f), tan);               // receiver
        b.Box(new Vector3(0, 0.06f, 0.12f), new Vector3(0.024f, 0.014f, 0.36f), Black);            // top rail
        // Nine cross ribs from z = -0.03 to 0.29, resting on the rail's top at y = 0.067. The rail
        // ends at 0.30, so a tenth rib at 0.33 would hang in the air.
        for (var k = 0; k < 9; k++) b.Box(new Vector3(0, 0.069f, -0.03f + k * 0.04f), new Vector3(0.026f, 0.004f, 0.012f), Steel);
        b.TubeZ(new Vector3(0, 0.028f, 0.16f), 0.024f, 0.2f, Black);                              // handguard
        b.TubeZ(new Vector3(0, 0.028f, 0.36f), 0.008f, 0.1f, Steel);                              // barrel
        // Overlaps the last 0.01 of the barrel and ends at 0.5, the muzzle point of the assault
        // weapons other than the AK47.
        b.TubeZ(new Vector3(0, 0.028f, 0.45f), 0.012f, 0.05f, Black);                             // flash hider
        b.Box(new Vector3(0, 0.09f, 0.03f), new Vector3(0.036f, 0.04f, 0.06f), Black);            // red-dot sight
        // The coloured pane lies just in front of the sight housing, whose front face is at z =
        // 0.06; placed deeper it would be hidden inside.
        b.Box(new Vector3(0, 0.095f, 0.062f), new Vector3(0.03f, 0.026f, 0.004f), new Color(150, 40, 40));
        b.Tilted(new Vector3(0, -0.06f, 0.11f), new Vector3(0.024f, 0.12f, 0.05f), Steel, -6);     // magazine
        b.Tilted(new Vector3(0, -0.045f, -0.01f), new Vector3(0.028f, 0.1f, 0.04f), Black, 18);    // grip
        b.TubeZ(new Vector3(0, 0.02f, -0.26f), 0.014f, 0.2f, Black);                              // buffer tube
        b.Tilted(new Vector3(0, 0.0f, -0.2f), new Vector3(0.036f, 0.075f, 0.12f), tan, 4);         // stock
        b.Box(new Vector3(0, -0.005f, -0.265f), new Vector3(0.038f, 0.09f, 0.012f), Black);
        TriggerGuard(b, 0.04f, -0.01f);
    }

    private static void Grenade(MeshBuilder b)
    {
        var olive = new Color(64, 78, 50);
        b.Sphere(new Vector3(0, 0.02f, 0.05f), 0.045f, olive, 5, 8);
        // Three bands at heights -0.002, 0.02 and 0.042. Their 0.093 width exceeds the body's 0.09
        // diameter, so even the middle one shows around the sphere.
        for (var k = -1; k <= 1; k++) b.Box(new Vector3(0, 0.02f + k * 0.022f, 0.05f), new Vector3(0.093f, 0.005f, 0.093f), olive.Scale(0.8f));
        b.Cylinder(new Vector3(0, 0.06f, 0.05f), 0.016f, 0.022f, SteelLight);                    // fuse
        b.Box(new Vector3(0.018f, 0.045f, 0.05f), new Vector3(0.01f, 0.06f, 0.014f), SteelLight);  // lever
        b.TubeZ(new Vector3(-0.022f, 0.075f, 0.04f), 0.012f, 0.004f, new Color(180, 170, 120));   // pin ring
    }

    private static void ScopedRifle(MeshBuilder b, WeaponRow row)
    {
        var stock = RifleTint(row);
        // The number drives barrel length, scope size and bipod below; the floor of 1 keeps a row
        // numbered 0 from getting a thinner scope than rifle 1.
        var n = Math.Max(1, row.Number);
        var heavy = row.Kind != WeaponKind.Sniper || n >= 8;
        // Sniper rifles 1 to 7 grow from 0.53 to 0.59, and the heavy ones share 0.6. The barrel
        // starts at z = 0.18, where the receiver tube ends.
        var barrelLength = heavy ? 0.6f : 0.52f + 0.01f * n;
        // stock, grip and cheek rest
        b.Tilted(new Vector3(0, -0.01f, 0.12f), new Vector3(0.05f, 0.055f, 0.36f), stock, 0);       // fore-end
        b.Tilted(new Vector3(0, -0.045f, -0.02f), new Vector3(0.032f, 0.1f, 0.045f), stock, 20);     // grip
        b.Tilted(new Vector3(0, -0.02f, -0.22f), new Vector3(0.046f, 0.095f, 0.3f), stock, 5);       // butt
        b.Box(new Vector3(0, 0.04f, -0.18f), new Vector3(0.04f, 0.03f, 0.16f), stock.Scale(0.85f)); // cheek rest
        b.Tilted(new Vector3(0, -0.035f, -0.375f), new Vector3(0.05f, 0.12f, 0.014f), Black, 5);     // recoil pad
        // receiver, bolt, magazine
        b.TubeZ(new Vector3(0, 0.025f, -0.04f), 0.022f, 0.22f, Steel);
        b.Box(new Vector3(0.035f, 0.03f, -0.02f), new Vector3(0.04f, 0.008f, 0.008f), SteelLight);  // bolt handle
        b.Sphere(new Vector3(0.056f, 0.03f, -0.02f), 0.01f, SteelLight, 3, 6);
        b.Box(new Vector3(0, -0.05f, 0.06f), new Vector3(0.03f, 0.05f, 0.07f), Black);            // magazine
        TriggerGuard(b, 0.0f, -0.03f);
        // barrel and muzzle brake
        b.TubeZ(new Vector3(0, 0.02f, 0.18f), heavy ? 0.012f : 0.01f, barrelLength, Black);
        // Starts 0.05 before the barrel's end and is 0.06 long, so it covers the tip and passes it
        // by 0.01 whatever the barrel's length.
        b.TubeZ(new Vector3(0, 0.02f, 0.18f + barrelLength - 0.05f), heavy ? 0.02f : 0.016f, 0.06f, Steel);
        // scope on two rings, with turrets
        var tube = 0.02f + 0.0012f * n;
        // The ring height is fixed while the tube's radius varies. The top at y = 0.07 still meets
        // the thinnest tube, rifle 1's, whose underside is at 0.09 - 0.0212 = 0.0688; a smaller
        // base radius would leave the scope floating.
        b.Box(new Vector3(0, 0.055f, -0.05f), new Vector3(0.012f, 0.03f, 0.02f), Steel);           // rings
        b.Box(new Vector3(0, 0.055f, 0.11f), new Vector3(0.012f, 0.03f, 0.02f), Steel);
        b.TubeZ(new Vector3(0, 0.09f, -0.1f), tube, 0.26f, Black, 10);
        b.TubeZ(new Vector3(0, 0.09f, -0.15f), tube * 1.35f, 0.06f, Black, 10);                   // eyepiece
        b.TubeZ(new Vector3(0, 0.09f, 0.14f), tube * 1.7f, 0.08f, Black, 10);                     // objective bell
        // Ends at z = 0.221, just beyond the bell's front at 0.22, so the glass is visible; its
        // smaller radius leaves the bell as a rim.
        b.TubeZ(new Vector3(0, 0.09f, 0.219f), tube * 1.45f, 0.002f, Glass, 10);                  // lens
        b.Cylinder(new Vector3(0, 0.09f + tube, 0.03f), 0.012f, 0.02f, SteelLight);               // elevation turret
        // The side turret needs its own matrix because it points along +X: the turn of -90 degrees
        // about Z lays the upright cylinder sideways, and the offset by the tube's radius starts
        // it at the scope's surface, at any scope size.
        b.Add(Primitives.Cylinder(8), Matrix4x4.CreateScale(0.012f, 0.02f, 0.012f) * Matrix4x4.CreateRotationZ(-MathF.PI / 2f) * Matrix4x4.CreateTranslation(tube, 0.09f, 0.03f), SteelLight);
        if (n >= 3 || row.Kind != WeaponKind.Sniper)
        {
            // a folded bipod under the fore-end
            b.Box(new Vector3(0.014f, -0.045f, 0.36f), new Vector3(0.008f, 0.008f, 0.16f), Steel);
            b.Box(new Vector3(-0.014f, -0.045f, 0.36f), new Vector3(0.008f, 0.008f, 0.16f), Steel);
        }
    }

    /// <summary>
    /// The kind is tested first because pack weapons have numbers of their own, 2 to 6, which would
    /// otherwise pick up a sniper rifle's colour. A sniper number outside 1 to 10 gets the last
    /// colour instead of an exception.
    /// </summary>
    private static Color RifleTint(WeaponRow row) => row.Kind != WeaponKind.Sniper ? new Color(78, 82, 64) : row.Number switch
    {
        1 => new Color(112, 72, 42),
        2 => new Color(64, 74, 58),
        3 => new Color(46, 50, 64),
        4 => new Color(128, 110, 78),
        5 => new Color(72, 88, 94),
        6 => new Color(116, 38, 36),
        7 => new Color(82, 96, 54),
        8 => new Color(58, 58, 62),
        9 => new Color(100, 102, 72),
        10 => new Color(156, 124, 62),
        _ => new Color(84, 88, 70),
    };
}
