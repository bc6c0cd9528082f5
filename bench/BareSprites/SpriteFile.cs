using System.Text;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Glimmerday.BareSprites;

/// <summary>
/// A frame as the raw twin writes it: its textures' pixels (as they are on the GPU), the first scissor, then its
/// sprites in drawing order, where a sprite with texture -1 is a scissor change (its source is the new scissor).
/// Little-endian throughout; the layout is the writer's in the desktop host's RawTwin.
/// </summary>
public sealed class SpriteFile
{
    public const string Magic = "GDSPRITES";
    public const int Version = 1;

    public readonly record struct TexturePixels(int Width, int Height, Color[] Pixels);

    public readonly record struct Sprite(int Texture, Vector2 Position, Rectangle Source, Color Color, Vector2 Scale, SpriteEffects Effects)
    {
        public float Rotation { get; init; }
    }

    public TexturePixels[] Textures { get; private init; } = Array.Empty<TexturePixels>();
    public Rectangle FirstScissor { get; private init; }
    public Sprite[] Sprites { get; private init; } = Array.Empty<Sprite>();

    public static SpriteFile Read(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path), Encoding.ASCII);
        if (Encoding.ASCII.GetString(r.ReadBytes(Magic.Length)) != Magic || r.ReadInt32() != Version)
            throw new InvalidDataException($"{path} is not a sprite frame of version {Version}");
        var textures = new TexturePixels[r.ReadInt32()];
        for (int t = 0; t < textures.Length; t++)
        {
            int w = r.ReadInt32(), h = r.ReadInt32();
            var bytes = r.ReadBytes(checked(w * h * 4));
            var pixels = new Color[w * h];
            for (int i = 0; i < pixels.Length; i++) pixels[i] = new Color(bytes[i * 4], bytes[i * 4 + 1], bytes[i * 4 + 2], bytes[i * 4 + 3]);
            textures[t] = new TexturePixels(w, h, pixels);
        }
        var first = ReadRect(r);
        var sprites = new Sprite[r.ReadInt32()];
        for (int i = 0; i < sprites.Length; i++)
        {
            int texture = r.ReadInt32();
            var position = new Vector2(r.ReadSingle(), r.ReadSingle());
            var source = ReadRect(r);
            var color = new Color { PackedValue = r.ReadUInt32() };
            float rotation = r.ReadSingle();
            var scale = new Vector2(r.ReadSingle(), r.ReadSingle());
            var effects = (SpriteEffects)r.ReadByte();
            if (texture >= textures.Length) throw new InvalidDataException($"{path}: sprite {i} names texture {texture} of {textures.Length}");
            sprites[i] = new Sprite(texture, position, source, color, scale, effects) { Rotation = rotation };
        }
        return new SpriteFile { Textures = textures, FirstScissor = first, Sprites = sprites };
    }

    private static Rectangle ReadRect(BinaryReader r) => new(r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32());
}
