using StbImageSharp;

namespace Arvo.Tests.Desktop;

[Collection(ProgramRunsCollection.Name)]
public class LightingWindowTests
{
    /// <summary>
    /// Looking straight down from 2 m on a 20 cm cube resting on the floor, the sun 60 degrees up in the south: the
    /// cube's shadow runs from its north edge (the top of the picture, rows 325 up to about 293) 11.5 cm north.
    /// </summary>
    private const string CubeOnFloorScene = """
        { "settings": { "ambientLight": [0.3, 0.3, 0.3] },
          "objects": [
          { "id": "eye", "name": "Eye", "tag": "MainCamera", "position": [0, 2, 0], "rotation": [90, 0, 0], "components": [ { "type": "Camera", "FieldOfView": 60 } ] },
          { "id": "sun", "name": "Sun", "rotation": [60, 0, 0], "components": [ { "type": "Light", "Intensity": 1 } ] },
          { "id": "floor", "name": "Floor", "components": [ { "type": "MeshRenderer", "Mesh": "Plane", "Materials": [ { "Name": "Floor", "Color": [0.7, 0.7, 0.7] } ] } ] },
          { "id": "cube", "name": "Cube", "position": [0, 0.1, 0], "scale": [0.2, 0.2, 0.2],
            "components": [ { "type": "MeshRenderer", "Mesh": "Cube", "Materials": [ { "Name": "Red", "Color": [0.8, 0.2, 0.2] } ] } ] }
          ] }
        """;

    [WindowFact]
    public async Task The_sun_casts_a_soft_shadow_that_touches_its_caster_and_leaves_the_lit_floor_clean()
    {
        var shadowed = await Shoot(CubeOnFloorScene);
        var plain = await Shoot(CubeOnFloorScene, "--no-shadows");

        // In the shadow, well inside it and right at the cube's edge (no gap: the shadow is not lifted off its caster),
        // against the open floor beside it on the same row.
        float open = (Grey(shadowed, 560, 310) + Grey(shadowed, 720, 310)) / 2f;
        Assert.True(Grey(shadowed, 640, 308) < 0.6f * open, $"shadow {Grey(shadowed, 640, 308)} against open floor {open}");
        Assert.True(Grey(shadowed, 640, 322) < 0.6f * open, $"at the cube's edge {Grey(shadowed, 640, 322)} against open floor {open}");
        // Soft: the edge across the shadow's side passes through grey, not in one step.
        int between = 0;
        for (int x = 590; x < 630; x++)
            if (Grey(shadowed, x, 308) > 0.65f * open && Grey(shadowed, x, 308) < 0.95f * open)
                between++;
        Assert.True(between >= 2, $"{between} pixels of half shade across the shadow's edge");
        // Switched off, the same floor is lit alike.
        Assert.True(Grey(plain, 640, 308) > 0.95f * (Grey(plain, 560, 310) + Grey(plain, 720, 310)) / 2f);

        // Acne would stripe the lit floor: away from the cube it changes only smoothly from pixel to pixel.
        int jumps = 0;
        for (int y = 60; y < 260; y++)
            for (int x = 100; x < 1180; x++)
                if (MathF.Abs(Grey(shadowed, x, y) - Grey(shadowed, x + 1, y)) > 3f || MathF.Abs(Grey(shadowed, x, y) - Grey(shadowed, x, y + 1)) > 3f)
                    jumps++;
        Assert.True(jumps == 0, $"{jumps} abrupt steps on the lit floor");
    }

    /// <summary>
    /// Three matt tiles seen from above, the sun low from the north-east: flat, with a normal map tilted toward +u
    /// (east, red up) and with one tilted up the picture (north, green up). Each map turns its tile toward the sun.
    /// </summary>
    private const string NormalMappedTilesScene = """
        { "settings": { "ambientLight": [0.2, 0.2, 0.2] },
          "objects": [
          { "id": "eye", "name": "Eye", "tag": "MainCamera", "position": [0, 2, 0], "rotation": [90, 0, 0], "components": [ { "type": "Camera", "FieldOfView": 60 } ] },
          { "id": "sun", "name": "Sun", "rotation": [29.5, -135, 0], "components": [ { "type": "Light", "Intensity": 1 } ] },
          { "id": "flat", "name": "Flat", "position": [-0.6, 0, 0], "scale": [0.05, 1, 0.05],
            "components": [ { "type": "MeshRenderer", "Mesh": "Plane", "Materials": [ { "Name": "Flat", "Color": [0.7, 0.7, 0.7], "Smoothness": 0 } ] } ] },
          { "id": "east", "name": "East", "position": [0, 0, 0], "scale": [0.05, 1, 0.05],
            "components": [ { "type": "MeshRenderer", "Mesh": "Plane", "Materials": [ { "Name": "East", "Color": [0.7, 0.7, 0.7], "Smoothness": 0, "NormalTexture": "east" } ] } ] },
          { "id": "north", "name": "North", "position": [0.6, 0, 0], "scale": [0.05, 1, 0.05],
            "components": [ { "type": "MeshRenderer", "Mesh": "Plane", "Materials": [ { "Name": "North", "Color": [0.7, 0.7, 0.7], "Smoothness": 0, "NormalTexture": "north" } ] } ] }
          ] }
        """;

    [WindowFact]
    public async Task A_normal_map_turns_the_surface_the_way_its_picture_says()
    {
        // Tangent-space normals (0.6, 0, 0.8) and (0, 0.6, 0.8), stored as 0..255.
        var image = await Shoot(NormalMappedTilesScene, textures: new() { ["east"] = (204, 128, 230), ["north"] = (128, 204, 230) });
        float flat = Grey(image, 448, 360), east = Grey(image, 640, 360), north = Grey(image, 832, 360);
        Assert.True(east > flat * 1.15f, $"east-tilted {east} against flat {flat}");
        Assert.True(north > flat * 1.15f, $"north-tilted {north} against flat {flat}");
    }

    private static async Task<ImageResult> Shoot(string scene, params string[] more) => await Shoot(scene, null, more);

    private static async Task<ImageResult> Shoot(string scene, Dictionary<string, (byte R, byte G, byte B)>? textures, params string[] more)
    {
        var content = Path.Combine(Path.GetTempPath(), $"arvo-lighting-test-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        File.WriteAllText(Path.Combine(content, "scenes", "lit.json"), scene);
        Directory.CreateDirectory(Path.Combine(content, "textures"));
        foreach (var (name, colour) in textures ?? [])
            File.WriteAllBytes(Path.Combine(content, "textures", name + ".png"), SolidPng(colour.R, colour.G, colour.B));
        var shot = Path.Combine(content, "shot.png");
        try
        {
            var (exitCode, output) = await DesktopProgram.RunAsync(["--scene", "lit", "--frames", "3", "--screenshot", shot, .. more], content);
            Assert.True(exitCode == 0, $"exit {exitCode}: {output}");
            return ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    /// <summary>A 4 x 4 picture of one colour as a PNG file (stored, uncompressed deflate).</summary>
    private static byte[] SolidPng(byte r, byte g, byte b)
    {
        const int Side = 4;
        var raw = new List<byte>();
        for (int y = 0; y < Side; y++)
        {
            raw.Add(0); // no filter
            for (int x = 0; x < Side; x++)
                raw.AddRange([r, g, b]);
        }
        using var deflated = new MemoryStream();
        using (var z = new System.IO.Compression.ZLibStream(deflated, System.IO.Compression.CompressionLevel.NoCompression, leaveOpen: true))
            z.Write(raw.ToArray());
        using var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        Chunk(png, "IHDR", [0, 0, 0, Side, 0, 0, 0, Side, 8, 2, 0, 0, 0]);
        Chunk(png, "IDAT", deflated.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        var body = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        png.Write(BigEndian((uint)data.Length));
        png.Write(body);
        uint crc = 0xFFFFFFFF;
        foreach (byte b in body)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
        }
        png.Write(BigEndian(~crc));
    }

    private static byte[] BigEndian(uint value) => [(byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value];

    private static float Grey(ImageResult image, int x, int y)
    {
        int i = (y * image.Width + x) * 4;
        return (image.Data[i] + image.Data[i + 1] + image.Data[i + 2]) / 3f;
    }
}
