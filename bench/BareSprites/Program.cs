/*
 * Measures what a plain SpriteBatch costs per frame and prints one summary line that
 * BareBaseline.Run parses. The top-level code checks the arguments and runs BareSpritesGame, whose
 * LoadContent turns either source into the same three things: textures, a sprite array and a first
 * scissor. Draw replays that array each frame and collects timings, while EndDraw counts frames
 * and, after the last, sorts the samples, prints and exits. A sprite with a negative texture index
 * is a scissor change, which splits the batch and is left out of the sprite count. The exit code
 * is 2 for bad arguments and 1 for a frame file that SpriteFile.Read rejects.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

// A SpriteBatch doing only what it must, in a 540 × 960 window: the yardstick our frames and their raw twin are
// held against. Nothing of the game is loaded; it draws either
//   grid N [frames]      N soft discs of 32 px from one 64 × 64 sheet, placed and ordered as BENCH scale places them, or
//   frame FILE [frames]  a frame the raw twin wrote (--raw-twin-dump): its textures and sprites, in order,
// and with --screenshot PNG writes its last frame. Each frame: clear, then Begin, the sprites, End (timed), then
// present. After a fifth of the frames as warm-up it prints
// "bare sprites=N batches=B cpu_median=Xms cpu_p10=Xms cpu_p90=Xms draw_calls=C thread_cpu_median=Xms with_clear_median=Xms".
var rest = args.ToList();
string? screenshot = null;
int shot = rest.IndexOf("--screenshot");
// The option and its value are cut out wherever they stand, so the mode, source and frame count
// keep positions 0, 1 and 2.
if (shot >= 0 && shot + 1 < rest.Count) { screenshot = rest[shot + 1]; rest.RemoveRange(shot, 2); }
if (rest.Count < 2 || rest[0] is not ("grid" or "frame") || (rest[0] == "grid" && !int.TryParse(rest[1], NumberStyles.None, CultureInfo.InvariantCulture, out _)))
{
    Console.Error.WriteLine("usage: BareSprites grid N [frames] [--screenshot PNG] | frame FILE [frames] [--screenshot PNG]");
    return 2;
}
// A missing, zero or non-numeric count falls back to 300 frames.
int frames = rest.Count > 2 && int.TryParse(rest[2], NumberStyles.None, CultureInfo.InvariantCulture, out var f) && f > 0 ? f : 300;
using var game = new Glimmerday.BareSprites.BareSpritesGame(rest[0], rest[1], frames, screenshot);
try
{
    game.Run();
}
catch (InvalidDataException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}
return 0;

namespace Glimmerday.BareSprites
{
    public sealed class BareSpritesGame : Game
    {
        private const int Width = 540, Height = 960, Side = 32;

        private readonly string _mode, _source;
        private readonly int _frames;
        private readonly List<double> _samples = new(), _cpuSamples = new(), _withClear = new();
        private SpriteBatch? _batch;
        private Texture2D[] _textures = Array.Empty<Texture2D>();
        private SpriteFile.Sprite[] _sprites = Array.Empty<SpriteFile.Sprite>();
        private Rectangle _firstScissor;
        /// <summary>
        /// Without ScissorTestEnable the device would ignore ScissorRectangle; with culling off,
        /// mirrored quads are not dropped.
        /// </summary>
        private readonly RasterizerState _scissorOn = new() { CullMode = CullMode.None, ScissorTestEnable = true };
        private int _frame;
        private long _drawCalls;

        private readonly string? _screenshot;

        public BareSpritesGame(string mode, string source, int frames, string? screenshot)
        {
            _screenshot = screenshot;
            _mode = mode;
            _source = source;
            _frames = frames;
            var graphics = new GraphicsDeviceManager(this)
            {
                PreferredBackBufferWidth = Width, PreferredBackBufferHeight = Height, SynchronizeWithVerticalRetrace = false,
            };
            // With a fixed step the game loop would wait for its next tick between frames; this
            // and the disabled vertical sync let frames follow one another at once.
            IsFixedTimeStep = false;
        }

        protected override void LoadContent()
        {
            _batch = new SpriteBatch(GraphicsDevice);
            if (_mode == "grid") LoadGrid(int.Parse(_source, CultureInfo.InvariantCulture));
            else LoadFrame(_source);
        }

        /// <summary>Four soft discs on one sheet, and n of them over the window in rows, drawn by sorting order.</summary>
        private void LoadGrid(int n)
        {
            var sheet = new Color[Side * 2 * Side * 2];
            var tint = new (byte r, byte g, byte b)[] { (230, 90, 80), (250, 200, 60), (90, 180, 90), (120, 130, 230) };
            for (int t = 0; t < 4; t++)
            for (int y = 0; y < Side; y++)
            for (int x = 0; x < Side; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(Side / 2f));
                // Alpha rises by 128 per pixel inward from the rim: 15 px from the centre gives
                // 128, 14 px gives 256, clamped to 255, and anything beyond 16 px clamps to 0.
                byte a = (byte)Math.Clamp((int)((Side / 2f - d) * 128), 0, 255);
                // Disc t sits at column t % 2, row t / 2, so disc 3 starts at texel (32, 32),
                // index 2080. Colours are premultiplied because BlendState.AlphaBlend expects
                // that.
                sheet[((t / 2) * Side + y) * Side * 2 + (t % 2) * Side + x] = Color.FromNonPremultiplied(tint[t].r, tint[t].g, tint[t].b, a);
            }
            var texture = new Texture2D(GraphicsDevice, Side * 2, Side * 2);
            texture.SetData(sheet);
            _textures = new[] { texture };
            // Columns follow the window's shape so that cells come out nearly square: for n =
            // 1000, the root of 562.5 rounds up to 24 columns, and 1023 / 24 gives 42 rows.
            int cols = (int)Math.Ceiling(Math.Sqrt(n * (double)Width / Height)), rows = (n + cols - 1) / cols;
            // Position and disc come from i, not from the place in the drawing order: seven
            // sprites are drawn as 0, 3, 6, 1, 4, 2, 5.
            _sprites = Enumerable.Range(0, n)
                .OrderBy(i => i % 3).ThenBy(i => i)
                .Select(i => new SpriteFile.Sprite(0,
                    new Vector2((int)((i % cols + 0.5) * Width / cols) - Side / 2, (int)((i / cols + 0.5) * Height / rows) - Side / 2),
                    new Rectangle((i % 4 % 2) * Side, (i % 4 / 2) * Side, Side, Side), Color.White, Vector2.One, SpriteEffects.None))
                .ToArray();
            // The whole window, so the scissor test stays on as in a frame file but cuts nothing
            // inside it.
            _firstScissor = new Rectangle(0, 0, Width, Height);
        }

        private void LoadFrame(string path)
        {
            var file = SpriteFile.Read(path);
            _textures = file.Textures.Select(t =>
            {
                var texture = new Texture2D(GraphicsDevice, t.Width, t.Height);
                texture.SetData(t.Pixels);
                return texture;
            }).ToArray();
            _sprites = file.Sprites;
            _firstScissor = file.FirstScissor;
        }

        protected override void Draw(GameTime gameTime)
        {
            long calls = GraphicsDevice.Metrics.DrawCount;
            long cleared = Stopwatch.GetTimestamp();
            GraphicsDevice.Clear(Color.Black);
            long start = Stopwatch.GetTimestamp();
            double cpuStart = ThreadCpu.Milliseconds();
            // Set anew each frame, since the previous frame may have ended under a later scissor.
            GraphicsDevice.ScissorRectangle = _firstScissor;
            // Deferred keeps the order of the Draw calls, which is the order the sprites must
            // blend in, and submits them at End, so End belongs inside the timed span.
            _batch!.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, _scissorOn);
            var sprites = _sprites;
            var textures = _textures;
            for (int i = 0; i < sprites.Length; i++)
            {
                ref readonly var s = ref sprites[i];
                if (s.Texture < 0)
                {
                    // A scissor change: what is drawn so far goes out under the old one.
                    _batch.End();
                    GraphicsDevice.ScissorRectangle = s.Source;
                    _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, _scissorOn);
                    continue;
                }
                _batch.Draw(textures[s.Texture], s.Position, s.Source, s.Color, s.Rotation, Vector2.Zero, s.Scale, s.Effects, 0f);
            }
            _batch.End();
            long end = Stopwatch.GetTimestamp();
            double cpuEnd = ThreadCpu.Milliseconds();
            // Taken before EndDraw presents the back buffer, and after both clocks are read, so
            // the read-back does not enter the timings.
            if (_frame == _frames - 1 && _screenshot != null) Screenshot(_screenshot);
            // With 300 frames, 0 to 59 are skipped and 240 are kept; below five frames nothing is
            // skipped, so there is at least one sample to report.
            if (_frame >= _frames / 5)
            {
                _samples.Add((end - start) * 1000.0 / Stopwatch.Frequency);
                _cpuSamples.Add(cpuEnd - cpuStart);
                _withClear.Add((end - cleared) * 1000.0 / Stopwatch.Frequency);
                _drawCalls += GraphicsDevice.Metrics.DrawCount - calls;
            }
            base.Draw(gameTime);
        }

        private void Screenshot(string path)
        {
            // The device's actual size is used because the pixel array must match the back buffer.
            int w = GraphicsDevice.PresentationParameters.BackBufferWidth, h = GraphicsDevice.PresentationParameters.BackBufferHeight;
            var pixels = new Color[w * h];
            GraphicsDevice.GetBackBufferData(pixels);
            using var picture = new Texture2D(GraphicsDevice, w, h);
            picture.SetData(pixels);
            using var file = File.Create(path);
            picture.SaveAsPng(file, w, h);
        }

        protected override void EndDraw()
        {
            base.EndDraw();
            if (++_frame < _frames) return;
            _samples.Sort();
            _cpuSamples.Sort();
            _withClear.Sort();
            // Nearest-rank percentile over a sorted list: for 240 samples the median is index 119.
            // The clamp keeps small lists in range.
            static double Pick(List<double> s, double p) => s[Math.Clamp((int)Math.Ceiling(p * s.Count) - 1, 0, s.Count - 1)];
            double At(double p) => Pick(_samples, p);
            // Each scissor entry ends one batch and begins another: ten entries with two changes
            // make three batches and eight sprites.
            int batches = 1 + _sprites.Count(s => s.Texture < 0);
            // BareBaseline's pattern depends on these names, their order and the decimal point,
            // hence the invariant culture; change both together.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"bare sprites={_sprites.Length - batches + 1} batches={batches} cpu_median={At(0.5):0.000}ms cpu_p10={At(0.1):0.000}ms cpu_p90={At(0.9):0.000}ms draw_calls={_drawCalls / (double)_samples.Count:0.#} thread_cpu_median={Pick(_cpuSamples, 0.5):0.000}ms with_clear_median={Pick(_withClear, 0.5):0.000}ms"));
            Exit();
        }

        protected override void UnloadContent()
        {
            _batch?.Dispose();
            // These textures were created directly rather than through the content manager, so
            // they must be disposed here.
            foreach (var t in _textures) t.Dispose();
            _scissorOn.Dispose();
            base.UnloadContent();
        }
    }
}
