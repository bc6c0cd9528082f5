using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

// A bare MonoGame window: 540 × 960, one coloured picture drawn with a SpriteBatch, presented, then a few more
// frames and out. It prints the line BENCH start reads from the game too:
// "first picture presented N ms after process start (frame F), rss=NMB".
int frames = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 10;
using var game = new Glimmerday.BareWindow.BareGame(frames);
game.Run();

namespace Glimmerday.BareWindow
{
    public sealed class BareGame : Game
    {
        private readonly int _frames;
        private int _presented;
        private SpriteBatch? _batch;
        private Texture2D? _pixel;

        public BareGame(int frames)
        {
            _frames = frames;
            var graphics = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 540, PreferredBackBufferHeight = 960 };
            graphics.SynchronizeWithVerticalRetrace = false;
            IsFixedTimeStep = false;
        }

        protected override void LoadContent()
        {
            _batch = new SpriteBatch(GraphicsDevice);
            _pixel = new Texture2D(GraphicsDevice, 1, 1);
            _pixel.SetData(new[] { Color.White });
        }

        protected override void Draw(GameTime gameTime)
        {
            GraphicsDevice.Clear(new Color(60, 40, 70));
            _batch!.Begin();
            _batch.Draw(_pixel!, new Rectangle(70, 80, 400, 800), new Color(255, 194, 212));
            _batch.End();
            base.Draw(gameTime);
        }

        protected override void EndDraw()
        {
            base.EndDraw();
            if (++_presented == 1)
            {
                var since = (DateTime.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalMilliseconds;
                double rss = Environment.WorkingSet / 1048576.0;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"first picture presented {since:0} ms after process start (frame 1), rss={rss:0}MB"));
            }
            if (_presented >= _frames) Exit();
        }
    }
}
