/*
 * Draws one fixed picture in a MonoGame window as a yardstick for other programs. The top-level
 * code reads the arguments and runs PeerGame, which loads the atlases and the font once, redraws
 * the whole picture each frame and counts frames in EndDraw. The count decides when the
 * first-frame line is printed and when the game writes its times and exits.
 */
using System.Globalization;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Shardcup.Bench.Peers;

// Usage: Shardcup.MonoGamePeer FRAMES CONTENT_DIR [FRAME_TIMES_FILE]
// Draws the main screen's kind of picture (MainPicture) in a 540×960 window at 60 frames a second, says
// "first-frame 1" once the first frame is on screen, and closes after FRAMES frames.
var frames = int.Parse(args[0], CultureInfo.InvariantCulture);
// Without a third argument the path is null, and no frame times are written.
using var game = new PeerGame(frames, MainPicture.Load(args[1]), args.Length > 2 ? args[2] : null);
game.Run();

internal sealed class PeerGame : Game
{
    private readonly GraphicsDeviceManager graphics;
    private readonly int frames;
    private readonly MainPicture picture;
    private readonly string? timesFile;
    private readonly FrameTimes times = new();
    /// <summary>
    /// Keyed by the atlas names of the picture; a sprite naming an atlas that was not loaded would
    /// throw in Draw.
    /// </summary>
    private readonly Dictionary<string, Texture2D> atlases = new();
    /// <summary>
    /// Null until LoadContent, since it needs the graphics device, which does not exist yet in the
    /// constructor.
    /// </summary>
    private SpriteBatch? batch;
    private SpriteFontBase? font;
    private int drawn;

    public PeerGame(int frames, MainPicture picture, string? timesFile)
    {
        this.frames = frames;
        this.picture = picture;
        this.timesFile = timesFile;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = MainPicture.Width,
            PreferredBackBufferHeight = MainPicture.Height,
            SynchronizeWithVerticalRetrace = true,
        };
        // Fixed steps of 1/60 s pace the loop at 60 frames a second, even where the vertical
        // retrace does not.
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60);
        Window.Title = "monogame";
    }

    protected override void LoadContent()
    {
        batch = new SpriteBatch(GraphicsDevice);
        foreach (var (name, png) in picture.AtlasFiles)
        {
            // The stream is needed only while the texture is being decoded, so it is closed on
            // each pass.
            using var stream = new MemoryStream(png);
            atlases[name] = Texture2D.FromStream(GraphicsDevice, stream);
        }
        var fonts = new FontSystem();
        fonts.AddFont(picture.FontFile);
        font = fonts.GetFont(MainPicture.TextSize);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.Black);
        // Takes the atlas colours as straight alpha; SpriteBatch's default blend expects them
        // premultiplied.
        batch!.Begin(samplerState: SamplerState.LinearClamp, blendState: BlendState.NonPremultiplied);
        // The casts cut fractions off, so 10.7 is drawn at 10. The order of the list is the
        // drawing order, and the text goes on top.
        foreach (var s in picture.Sprites)
            batch.Draw(atlases[s.Atlas], new Rectangle((int)s.Target.X, (int)s.Target.Y, (int)s.Target.W, (int)s.Target.H),
                new Rectangle((int)s.Source.X, (int)s.Source.Y, (int)s.Source.W, (int)s.Source.H), Color.White);
        font!.DrawText(batch, picture.Text, new Vector2(picture.TextAt.X, picture.TextAt.Y), Color.White);
        batch.End();
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        // The base call presents the frame, so the time is taken and the first frame announced
        // only after it.
        base.EndDraw();
        times.Presented();
        if (++drawn == 1)
        {
            Console.WriteLine("first-frame 1");
            // Pushes the line out at once, so that a process reading the output does not see it
            // late.
            Console.Out.Flush();
        }
        // The times are written before Exit is called, while the game is still running. A count of
        // 0 still draws one frame.
        if (drawn >= frames)
        {
            if (timesFile is not null) times.Write(timesFile);
            Exit();
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            // The batch is null if the game ends before its content was loaded. These go before
            // the base call, which disposes the graphics device they belong to.
            batch?.Dispose();
            foreach (var t in atlases.Values) t.Dispose();
        }
        base.Dispose(disposing);
    }
}
