using System.Numerics;
using Emberhall.Engine;
using static Emberhall.Content.Stages.CastleKit;

namespace Emberhall.Content.Stages;

/// <summary>
/// A hall's pitched roof as the kit builds it: the inner extent it covers (x from -<see cref="HalfWidth"/> to
/// <see cref="HalfWidth"/>, z from <see cref="South"/> to <see cref="North"/>), the walls it sits on, its eaves and ridge,
/// the tie beams' places along the hall, and the height under which the camera is kept. <see cref="Name"/> names
/// its meshes.
/// </summary>
public sealed record RoofSpan(string Name, float HalfWidth, float South, float North, float WallHeight, float WallThickness,
    float EaveHeight, float RidgeHeight, IReadOnlyList<float> TrussZ, float CameraCeiling, float RoofThickness = 0.3f);

/// <summary>
/// The roofs of the castle's great rooms and the candle wheels hung under them. A roof keeps the sun out only
/// together with the game scene's <c>SunUnderRoof</c>, which is handed the stage's root.
/// </summary>
public static class CastleRoof
{
    static readonly Mesh Box = PrimitiveMeshes.Box();
    static readonly Material RoofBoards = new("Roof boards") { Albedo = Color.Hex("#2e2119"), Roughness = 0.95f };
    static readonly Material RoofTimber = new("Roof timber") { Albedo = Color.Hex("#4a3020"), Roughness = 0.85f };
    static readonly Material CandleGlow = new("Chandelier candle") { Albedo = Color.Hex("#ffcf7a"), Emission = Color.Hex("#ff9a2a").Scaled(2f), Unlit = true };

    /// <summary>
    /// The roof, pitched from the side walls' tops to a ridge high over the middle: two slopes of dark boards and the
    /// gables that close its ends, each solid, so the camera stays under them; under the boards, over each tie beam, a
    /// truss of a king post and two rafters, with the ridge beam and purlins along the hall, all one mesh; and an
    /// unseen lid just under the tie beams that keeps the camera below them.
    /// </summary>
    public static GameObject Pitched(GameObject root, CastlePalette m, RoofSpan s)
    {
        var roof = new GameObject("Roof");
        roof.Transform.SetParent(root.Transform, false);
        float half = s.HalfWidth + s.WallThickness, rise = s.RidgeHeight - s.EaveHeight;
        float from = s.South - s.WallThickness, to = s.North + s.WallThickness, midZ = (from + to) / 2f, length = to - from;
        float pitch = MathF.Atan2(rise, half), slope = MathF.Sqrt(half * half + rise * rise);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // The board's top face runs from the eave to the ridge; its underside is what the hall sees.
            var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -side * pitch);
            var inward = Vector3.Transform(new Vector3(0f, -s.RoofThickness / 2f, 0f), tilt);
            Block(roof, side < 0 ? "RoofWest" : "RoofEast", Box, RoofBoards,
                new Vector3(side * half / 2f, (s.EaveHeight + s.RidgeHeight) / 2f, midZ) + inward,
                new Vector3(slope + 0.4f, s.RoofThickness, length + 0.4f)).Transform.LocalRotation = tilt;
        }

        // The gables stand on the end walls, up into the roof's point.
        var gables = new MeshBuilder();
        foreach (float z in (ReadOnlySpan<float>)[from + 0.01f, to - 0.01f])
        {
            var a = new Vector3(-half, s.WallHeight, z);
            var b = new Vector3(half, s.WallHeight, z);
            var c = new Vector3(0f, s.RidgeHeight, z);
            var midHall = new Vector3(0f, s.WallHeight + 1f, midZ);
            // One face into the hall, one out of it.
            gables.AddTriangleOutward(a, b, c, new Vector3(0f, s.WallHeight + 1f, z < midZ ? z - 10f : z + 10f));
            gables.AddTriangleOutward(a, b, c, midHall);
        }
        var gableGo = Add(roof, "Gables", gables.ToMesh(s.Name + " gables"), m.DarkStone, Vector3.Zero);
        foreach (float z in (ReadOnlySpan<float>)[s.South - s.WallThickness / 2f, s.North + s.WallThickness / 2f])
        {
            var wall = new GameObject("Gable");
            wall.Transform.SetParent(gableGo.Transform, false);
            wall.Transform.LocalPosition = new Vector3(0f, (s.WallHeight + s.RidgeHeight) / 2f, z);
            wall.AddComponent<BoxCollider>().Size = new Vector3(half * 2f, s.RidgeHeight - s.WallHeight, s.WallThickness);
        }

        // One truss over each tie beam; the ridge beam and two purlins a side along the whole roof.
        var timbers = new MeshBuilder { FaceJitter = 0.03f };
        const float beam = 0.35f;
        float under = s.RoofThickness + beam / 2f + 0.02f;
        foreach (float z in s.TrussZ)
        {
            float postFrom = s.WallHeight + 0.42f, postTo = s.RidgeHeight - under;
            timbers.AddBox(new Vector3(0f, (postFrom + postTo) / 2f, z), new Vector3(beam, postTo - postFrom, beam));
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -side * pitch);
                var down = Vector3.Transform(new Vector3(0f, -under, 0f), tilt);
                timbers.AddBox(new Vector3(side * (s.HalfWidth + 0.4f) / 2f, s.EaveHeight + rise * (1f - (s.HalfWidth + 0.4f) / 2f / half), z) + down,
                    new Vector3((s.HalfWidth + 0.4f) / MathF.Cos(pitch), beam, beam), tilt);
                // A brace from the king post's foot up under each rafter.
                var braceTilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -side * 0.8f);
                timbers.AddBox(new Vector3(side * 1.1f, postFrom + 1.3f, z), new Vector3(beam * 0.7f, 3f, beam * 0.7f), braceTilt);
            }
        }
        timbers.AddBox(new Vector3(0f, s.RidgeHeight - under, midZ), new Vector3(beam, beam, length));
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            foreach (float t in (ReadOnlySpan<float>)[0.35f, 0.7f])
            {
                var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -side * pitch);
                var down = Vector3.Transform(new Vector3(0f, -under, 0f), tilt);
                timbers.AddBox(new Vector3(side * half * (1f - t), s.EaveHeight + rise * t, midZ) + down, new Vector3(beam, beam, length), tilt);
            }
        Add(roof, "Trusses", timbers.ToMesh(s.Name + " roof timbers"), RoofTimber, Vector3.Zero);

        // An unseen lid under the tie beams: the camera rig's rays stop at it, so the camera stays below the timbers.
        var lid = new GameObject("CameraCeiling");
        lid.Transform.SetParent(roof.Transform, false);
        lid.Transform.LocalPosition = new Vector3(0f, s.CameraCeiling + 0.1f, (s.South + s.North) / 2f);
        lid.AddComponent<BoxCollider>().Size = new Vector3(s.HalfWidth * 2f, 0.2f, s.North - s.South);
        return roof;
    }

    /// <summary>
    /// Iron wheels of candles hung on chains from <paramref name="beamHeight"/> down to <paramref name="height"/>, one at
    /// each of <paramref name="at"/> (x, z), each with its light: under a roof that keeps the sun out they light the floor
    /// between the braziers. Iron and flames are one mesh each; a wheel is solid, so the camera does not pass through it.
    /// </summary>
    public static void CandleWheels(GameObject lights, CastlePalette m, string name, float beamHeight, float height,
        IReadOnlyList<Vector2> at, float lightIntensity = 2.2f, float lightRange = 12f)
    {
        var iron = new MeshBuilder();
        var flames = new MeshBuilder();
        const int candles = 8;
        const float wheel = 1.1f;
        float chain = beamHeight - height;
        iron.AddCylinder(Vector3.Zero, wheel, 0.08f, 16);
        iron.AddCylinder(new Vector3(0f, -0.12f, 0f), 0.18f, 0.3f, 8);
        iron.AddBox(new Vector3(0f, chain / 2f, 0f), new Vector3(0.05f, chain, 0.05f));
        for (int i = 0; i < candles; i++)
        {
            float a = MathF.Tau * i / candles;
            var c = new Vector3(MathF.Cos(a) * (wheel - 0.1f), 0.08f, MathF.Sin(a) * (wheel - 0.1f));
            iron.AddBox(c + new Vector3(0f, 0.1f, 0f), new Vector3(0.07f, 0.2f, 0.07f));
        }
        var wheelMesh = iron.ToMesh(name + " chandelier");
        foreach (var xz in at)
        {
            var p = new Vector3(xz.X, height, xz.Y);
            // On the see-through layer: from a camera looking down steeply, a wheel over the prince turns glassy.
            var go = TrapKit.SeeThrough(Add(lights, "Chandelier", wheelMesh, m.Iron, p));
            Solid(go, new Vector3(wheel * 2f, 0.5f, wheel * 2f), 0.1f);
            for (int i = 0; i < candles; i++)
            {
                float a = MathF.Tau * i / candles;
                flames.AddSphere(p + new Vector3(MathF.Cos(a) * (wheel - 0.1f), 0.35f, MathF.Sin(a) * (wheel - 0.1f)), 0.05f, 4, 6, 0.8f);
            }
            PointLight(lights, p + new Vector3(0f, -0.3f, 0f), Color.Hex("#ffa452"), lightIntensity, lightRange).Flicker = 0.06f;
        }
        Add(lights, "ChandelierFlames", flames.ToMesh(name + " chandelier flames"), CandleGlow, Vector3.Zero);
    }
}
