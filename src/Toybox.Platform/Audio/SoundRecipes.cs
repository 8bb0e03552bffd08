using System.Globalization;

namespace Toybox.Platform;

/// <summary>
/// The named sounds of the app, every one made in code. Toys pick sounds from here by name and
/// never write frequencies and envelopes of their own; a toy that needs a new kind of sound adds a
/// recipe here, under its family's heading. A recipe's name is its cache key in
/// <see cref="SoundBook"/>, so recipes made from a parameter carry the parameter in their name.
/// </summary>
public static class SoundRecipes
{
    // ---- the app's catalogue: button, victory, alert, lose, music ------------------------------

    /// <summary>A rounded button pop: a sine dropping quickly in pitch with a tiny filtered-noise tick at the front.</summary>
    public static readonly SoundRecipe Button = new("Btn", 0.06f,
    [
        new ToneLayer(1100, 380, 0.0015f, 0.018f),
        new NoiseLayer(0.0005f, 0.0012f, 0.65f, 5) { Level = 0.18f },
    ], Peak: 0.6f, FadeOut: 0.008f);

    /// <summary>C E G C, one after another, each a small bell that rings on under the next.</summary>
    public static readonly SoundRecipe Victory = new("Victory", 1.1f,
    [
        new BellLayer(523.25f, 0.24f) { At = 0.00f },
        new BellLayer(659.26f, 0.24f) { At = 0.09f },
        new BellLayer(783.99f, 0.24f) { At = 0.18f },
        new BellLayer(1046.5f, 0.42f) { At = 0.27f },
    ], Peak: 0.7f, FadeOut: 0.03f);

    /// <summary>A high tone, then a lower one: a door chime with a faint inharmonic shimmer.</summary>
    public static readonly SoundRecipe Alert = new("Alert", 0.85f,
    [
        new BellLayer(880f, 0.26f, 2.76f, 0.3f),
        new BellLayer(659.26f, 0.3f, 2.76f, 0.3f) { At = 0.18f, Level = 0.9f },
    ], Peak: 0.65f, FadeOut: 0.04f);

    /// <summary>A mellow tone gliding down an octave with a slow vibrato, swelling in and fading away.</summary>
    public static readonly SoundRecipe Lose = new("Lose", 0.9f,
    [
        new HeldLayer(392f, 196f, 0.9f, 0.03f, 0.35f, Vibrato: 0.006f, Third: 0.15f, Second: 0.05f),
    ], Peak: 0.5f, FadeOut: 0.01f);

    /// <summary>
    /// The background music: four slow chords of a warm pad with a music-box arpeggio over them,
    /// twelve seconds that loop without a seam, at half the sample rate (it is soft and low).
    /// </summary>
    public static readonly SoundRecipe Music = MakeMusic();

    public const float MusicLoopSeconds = 12f;

    private static SoundRecipe MakeMusic()
    {
        float[][] chords =
        [
            [261.63f, 329.63f, 392.00f, 493.88f], // C E G B
            [220.00f, 261.63f, 329.63f, 392.00f], // A C E G
            [174.61f, 220.00f, 261.63f, 329.63f], // F A C E
            [196.00f, 246.94f, 293.66f, 329.63f], // G B D E
        ];
        int[] pattern = [0, 1, 2, 3, 2, 1];
        float chordLength = MusicLoopSeconds / chords.Length;
        var layers = new List<SoundLayer>();
        for (int c = 0; c < chords.Length; c++)
        {
            float start = c * chordLength;
            foreach (float f in chords[c]) layers.Add(new PadLayer(f, chordLength + 1.4f) { At = start - 0.6f, Level = 0.07f });
            layers.Add(new PadLayer(chords[c][0] / 2f, chordLength + 1.4f) { At = start - 0.6f, Level = 0.06f });
            float step = chordLength / pattern.Length;
            for (int k = 0; k < pattern.Length; k++)
                layers.Add(new PluckLayer(chords[c][pattern[k]] * 2f) { At = start + k * step, Level = k == 0 ? 0.13f : 0.1f });
        }
        return new SoundRecipe("Music", MusicLoopSeconds, layers.ToArray(), Peak: 0.3f, SampleRate: 22050, Loop: true);
    }

    // ---- pops: silicone, bubbles -----------------------------------------------------------------

    /// <summary>A round "thwop" with a low body.</summary>
    public static readonly SoundRecipe PopRound = new("Pop Round", 0.16f,
    [
        new ToneLayer(520, 170, 0.002f, 0.035f, Harmonics: 0.15f) { Level = 0.9f },
        new NoiseLayer(0.0005f, 0.006f, 0.55f, 11) { Level = 0.35f },
        new ToneLayer(180, 140, 0.004f, 0.05f) { At = 0.004f, Level = 0.25f },
    ], Peak: 0.78f, FadeOut: 0.003f);

    /// <summary>A brighter snap.</summary>
    public static readonly SoundRecipe PopSnap = new("Pop Snap", 0.12f,
    [
        new ToneLayer(900, 300, 0.001f, 0.022f, Harmonics: 0.1f) { Level = 0.8f },
        new NoiseLayer(0.0003f, 0.004f, 0.35f, 23) { Level = 0.45f },
    ], Peak: 0.72f, FadeOut: 0.003f);

    /// <summary>A soft, squishy pop.</summary>
    public static readonly SoundRecipe PopSquish = new("Pop Squish", 0.2f,
    [
        new ToneLayer(380, 140, 0.003f, 0.05f, Harmonics: 0.2f) { Level = 0.85f },
        new NoiseLayer(0.002f, 0.02f, 0.85f, 37) { Level = 0.25f },
    ], Peak: 0.75f, FadeOut: 0.003f);

    /// <summary>The pops of the silicone boards, played at a random pitch.</summary>
    public static readonly SoundRecipe[] Pops = [PopRound, PopSnap, PopSquish];

    // ---- clicks, knocks and impacts ------------------------------------------------------------

    /// <summary>A small plastic click (a switch, a pen button, a ratchet tooth).</summary>
    public static readonly SoundRecipe Click = new("Click", 0.05f,
    [
        new NoiseLayer(0.0002f, 0.0025f, 0.2f, 41) { Level = 0.8f },
        new ToneLayer(2600, 1800, 0.0003f, 0.004f) { Level = 0.5f },
    ], Peak: 0.6f);

    /// <summary>A dry wooden knock (blocks, cubes, a tray's rim).</summary>
    public static readonly SoundRecipe Knock = new("Knock", 0.14f,
    [
        new ToneLayer(520, 420, 0.0005f, 0.025f, Harmonics: 0.3f) { Level = 0.8f },
        new ToneLayer(1370, 1300, 0.0005f, 0.012f) { Level = 0.3f },
        new NoiseLayer(0.0003f, 0.006f, 0.45f, 43) { Level = 0.35f },
    ], Peak: 0.7f);

    /// <summary>A hard, bright clack of two balls (pool balls, the cradle's spheres).</summary>
    public static readonly SoundRecipe Clack = new("Clack", 0.12f,
    [
        new ToneLayer(3100, 2900, 0.0002f, 0.012f) { Level = 0.6f },
        new ToneLayer(1750, 1700, 0.0002f, 0.02f) { Level = 0.45f },
        new NoiseLayer(0.0001f, 0.003f, 0.15f, 47) { Level = 0.5f },
    ], Peak: 0.7f);

    /// <summary>A soft, low thud (something landing on felt, a cushion, a table).</summary>
    public static readonly SoundRecipe Thud = new("Thud", 0.22f,
    [
        new ToneLayer(140, 70, 0.002f, 0.05f) { Level = 0.9f },
        new NoiseLayer(0.001f, 0.02f, 0.9f, 53) { Level = 0.4f },
    ], Peak: 0.7f);

    /// <summary>A light tick (a counter, a dial step).</summary>
    public static readonly SoundRecipe Tick = new("Tick", 0.03f,
    [
        new ToneLayer(4200, 3800, 0.0002f, 0.003f) { Level = 0.6f },
        new NoiseLayer(0.0001f, 0.0015f, 0.1f, 59) { Level = 0.4f },
    ], Peak: 0.45f);

    // ---- air, hums and textures ----------------------------------------------------------------

    /// <summary>A short whoosh of air (a swipe, a throw, a flip).</summary>
    public static readonly SoundRecipe Whoosh = new("Whoosh", 0.45f,
    [
        new NoiseLayer(0.12f, 0.12f, 0.8f, 61),
        new NoiseLayer(0.08f, 0.08f, 0.55f, 62) { At = 0.04f, Level = 0.4f },
    ], Peak: 0.5f, FadeOut: 0.08f);

    /// <summary>A soft electric hum that loops (a spinner, a motor); vary its pitch while it plays.</summary>
    public static readonly SoundRecipe Hum = new("Hum", 2f,
    [
        new HeldLayer(110, 110, 2f, 0f, 0f, Third: 0.3f, Second: 0.5f),
        new HeldLayer(220.5f, 220.5f, 2f, 0f, 0f) { Level = 0.2f },
    ], Peak: 0.4f, Loop: true);

    /// <summary>A rough buzz that loops (a zipper's teeth, a spring's rattle).</summary>
    public static readonly SoundRecipe Buzz = new("Buzz", 1f,
    [
        new HeldLayer(90, 90, 1f, 0f, 0f, Third: 0.6f, Second: 0.4f),
        new NoiseLayer(0f, 100f, 0.5f, 67) { Level = 0.35f },
    ], Peak: 0.35f, Loop: true);

    /// <summary>A wet squelch (slime, clay, a squeezed ball).</summary>
    public static readonly SoundRecipe Squelch = new("Squelch", 0.3f,
    [
        new ToneLayer(240, 90, 0.01f, 0.07f, Harmonics: 0.35f) { Level = 0.6f },
        new NoiseLayer(0.01f, 0.06f, 0.93f, 71) { Level = 0.8f },
    ], Peak: 0.6f, FadeOut: 0.03f);

    // ---- flat toys: drawing, wiping, tap targets ---------------------------------------------

    /// <summary>A pencil's short scratch on paper, at the start of a stroke.</summary>
    public static readonly SoundRecipe Scribble = new("Scribble", 0.16f,
    [
        new NoiseLayer(0.01f, 0.05f, 0.2f, 17) { Level = 0.7f },
        new NoiseLayer(0.005f, 0.03f, 0.6f, 19) { At = 0.05f, Level = 0.4f },
    ], Peak: 0.35f, FadeOut: 0.008f);

    /// <summary>A finger squeaking on wet glass, at the start of a wipe.</summary>
    public static readonly SoundRecipe Squeak = new("Squeak", 0.22f,
    [
        new ToneLayer(1100, 1500, 0.02f, 0.06f, Harmonics: 0.25f) { Level = 0.5f },
        new NoiseLayer(0.02f, 0.08f, 0.75f, 29) { Level = 0.35f },
    ], Peak: 0.4f, FadeOut: 0.01f);

    /// <summary>A soft pluck with a breath of air: a petal coming off.</summary>
    public static readonly SoundRecipe PetalDrop = new("Petal Drop", 0.45f,
    [
        new NoiseLayer(0.06f, 0.12f, 0.9f, 41) { Level = 0.5f },
        new ToneLayer(660, 520, 0.004f, 0.09f) { Level = 0.45f },
        new ToneLayer(990, 780, 0.004f, 0.07f) { At = 0.01f, Level = 0.2f },
    ], Peak: 0.6f, FadeOut: 0.01f);

    /// <summary>A rubber balloon bursting: a sharp crack over a low thump.</summary>
    public static readonly SoundRecipe BalloonPop = new("Balloon Pop", 0.3f,
    [
        new NoiseLayer(0.0004f, 0.03f, 0.15f, 53),
        new NoiseLayer(0.001f, 0.08f, 0.85f, 59) { Level = 0.6f },
        new ToneLayer(160, 60, 0.002f, 0.05f) { Level = 0.6f },
    ], Peak: 0.85f);

    /// <summary>Two quick rising bubbles: a fish darting away.</summary>
    public static readonly SoundRecipe Bubbles = new("Bubbles", 0.25f,
    [
        new ToneLayer(320, 1100, 0.004f, 0.05f) { Level = 0.7f },
        new ToneLayer(420, 1300, 0.004f, 0.04f) { At = 0.07f, Level = 0.4f },
    ], Peak: 0.6f);

    /// <summary>A light bulb switching off: a filament tick and a faint glassy ring.</summary>
    public static readonly SoundRecipe BulbOff = new("Bulb Off", 0.3f,
    [
        new NoiseLayer(0.0003f, 0.006f, 0.3f, 61) { Level = 0.6f },
        new ToneLayer(2400, 2200, 0.001f, 0.06f) { Level = 0.35f },
        new ToneLayer(420, 200, 0.002f, 0.05f) { Level = 0.4f },
    ], Peak: 0.6f);

    /// <summary>Thin glass touching something: a high clink.</summary>
    public static readonly SoundRecipe GlassClink = new("Glass Clink", 0.35f,
    [
        new ToneLayer(3100, 3050, 0.0008f, 0.05f) { Level = 0.5f },
        new ToneLayer(4700, 4650, 0.0008f, 0.035f) { Level = 0.3f },
        new NoiseLayer(0.0002f, 0.003f, 0.2f, 67) { Level = 0.2f },
    ], Peak: 0.45f);

    // ---- tuned sounds ----------------------------------------------------------------------------

    /// <summary>A bright two-note chime, the reward of a finished round.</summary>
    public static readonly SoundRecipe Chime = new("Chime", 1.2f,
    [
        new BellLayer(1318.5f, 0.35f, 2.76f, 0.2f) { Level = 0.8f },
        new BellLayer(1975.5f, 0.45f, 2.76f, 0.2f) { At = 0.11f },
    ], Peak: 0.6f, FadeOut: 0.05f);

    /// <summary>A tuned bar (xylophone, a marble on glass), <paramref name="semitone"/> semitones above middle C.</summary>
    public static SoundRecipe Bar(int semitone)
    {
        float hz = 261.63f * MathF.Pow(2f, semitone / 12f);
        return new SoundRecipe("Bar " + semitone.ToString(CultureInfo.InvariantCulture), 1.2f,
        [
            new BellLayer(hz, 0.3f, 3.93f, 0.35f),
            new NoiseLayer(0.0002f, 0.002f, 0.3f, 73) { Level = 0.15f },
        ], Peak: 0.6f, FadeOut: 0.05f);
    }

    // ---- physics toys: pool, table tennis, golf, cradle, tray, cubes, zipper ---------------------

    /// <summary>A ball dropping into a pocket or a cup: a hollow knock and a short rattle.</summary>
    public static readonly SoundRecipe PocketDrop = new("Pocket Drop", 0.35f,
    [
        new ToneLayer(210, 150, 0.001f, 0.06f, Harmonics: 0.4f) { Level = 0.8f },
        new ToneLayer(720, 640, 0.0005f, 0.02f) { At = 0.07f, Level = 0.35f },
        new NoiseLayer(0.0005f, 0.012f, 0.5f, 79) { At = 0.12f, Level = 0.3f },
        new ToneLayer(610, 560, 0.0005f, 0.015f) { At = 0.16f, Level = 0.2f },
    ], Peak: 0.7f, FadeOut: 0.02f);

    /// <summary>A table-tennis ball off a paddle: a bright, hollow "pock".</summary>
    public static readonly SoundRecipe PaddleHit = new("Paddle Hit", 0.09f,
    [
        new ToneLayer(1250, 1050, 0.0003f, 0.012f, Harmonics: 0.2f) { Level = 0.8f },
        new NoiseLayer(0.0002f, 0.004f, 0.35f, 83) { Level = 0.5f },
    ], Peak: 0.65f);

    /// <summary>A table-tennis ball bouncing on the table: higher and drier than the paddle.</summary>
    public static readonly SoundRecipe TableBounce = new("Table Bounce", 0.07f,
    [
        new ToneLayer(1900, 1700, 0.0002f, 0.008f) { Level = 0.7f },
        new NoiseLayer(0.0001f, 0.003f, 0.25f, 89) { Level = 0.45f },
    ], Peak: 0.55f);

    /// <summary>Two small steel balls touching: a short metallic ting.</summary>
    public static readonly SoundRecipe MetalTing = new("Metal Ting", 0.3f,
    [
        new BellLayer(3520, 0.06f, 2.4f, 0.3f) { Level = 0.6f },
        new ToneLayer(5200, 5000, 0.0002f, 0.01f) { Level = 0.3f },
        new NoiseLayer(0.0001f, 0.002f, 0.1f, 97) { Level = 0.3f },
    ], Peak: 0.55f, FadeOut: 0.02f);

    // ---- deformable toys: bubble wrap, clay, slime, squishy ball, spring, pen --------------------

    /// <summary>A plastic air bubble bursting: a sharp crack of air with a short hollow body.</summary>
    public static readonly SoundRecipe BubblePop = new("Bubble Pop", 0.12f,
    [
        new NoiseLayer(0.0002f, 0.008f, 0.05f, 101) { Level = 0.9f },
        new ToneLayer(760, 260, 0.0005f, 0.02f, Harmonics: 0.2f) { Level = 0.45f },
        new NoiseLayer(0.002f, 0.03f, 0.85f, 102) { At = 0.004f, Level = 0.35f },
    ], Peak: 0.7f);

    /// <summary>A finger sinking into slime: a soft low squish.</summary>
    public static readonly SoundRecipe SlimePoke = new("Slime Poke", 0.28f,
    [
        new ToneLayer(180, 95, 0.015f, 0.08f, Harmonics: 0.4f) { Level = 0.55f },
        new NoiseLayer(0.02f, 0.09f, 0.95f, 103) { Level = 0.85f },
    ], Peak: 0.55f, FadeOut: 0.04f);

    /// <summary>Slime worked under the fingers: a looping wet, bubbly texture.</summary>
    public static readonly SoundRecipe SlimeLoop = new("Slime Loop", 1.2f,
    [
        new NoiseLayer(0.05f, 100f, 0.96f, 104) { Level = 0.55f },
        new ToneLayer(140, 110, 0.01f, 0.05f, Harmonics: 0.3f) { At = 0.1f, Level = 0.3f },
        new ToneLayer(170, 120, 0.01f, 0.05f, Harmonics: 0.3f) { At = 0.42f, Level = 0.25f },
        new ToneLayer(150, 100, 0.01f, 0.06f, Harmonics: 0.3f) { At = 0.77f, Level = 0.3f },
        new ToneLayer(190, 130, 0.01f, 0.04f, Harmonics: 0.3f) { At = 1.02f, Level = 0.2f },
    ], Peak: 0.35f, Loop: true);

    /// <summary>A finger pulled out of slime: a little suction pop.</summary>
    public static readonly SoundRecipe SlimeRelease = new("Slime Release", 0.2f,
    [
        new ToneLayer(220, 520, 0.004f, 0.04f, Harmonics: 0.25f) { Level = 0.6f },
        new NoiseLayer(0.002f, 0.03f, 0.9f, 105) { Level = 0.5f },
    ], Peak: 0.55f, FadeOut: 0.03f);

    /// <summary>A springy twang (a pen's tip, a coil let go).</summary>
    public static readonly SoundRecipe Boing = new("Boing", 0.5f,
    [
        new ToneLayer(330, 210, 0.002f, 0.16f, Harmonics: 0.3f) { Level = 0.7f },
        new ToneLayer(660, 430, 0.002f, 0.07f) { Level = 0.25f },
    ], Peak: 0.55f, FadeOut: 0.05f);

    /// <summary>A rubber ball rolled in its socket.</summary>
    public static readonly SoundRecipe Roll = new("Roll", 0.35f,
    [
        new NoiseLayer(0.03f, 0.15f, 0.9f, 106) { Level = 0.7f },
        new ToneLayer(120, 150, 0.02f, 0.1f) { Level = 0.3f },
    ], Peak: 0.45f, FadeOut: 0.05f);

    // ---- breaking toys: crockery, darts, the crusher, the hammer, breakables -------------------

    /// <summary>Crockery smashing on wood: a bright crack, then shards ringing as they scatter.</summary>
    public static readonly SoundRecipe CrockeryCrash = new("Crockery Crash", 0.7f,
    [
        new NoiseLayer(0.0003f, 0.05f, 0.25f, 141) { Level = 0.9f },
        new ToneLayer(180, 90, 0.001f, 0.04f) { Level = 0.5f },
        new BellLayer(3300, 0.09f, 1.7f) { At = 0.01f, Level = 0.3f },
        new BellLayer(4100, 0.07f, 1.6f) { At = 0.06f, Level = 0.22f },
        new BellLayer(2700, 0.1f, 1.9f) { At = 0.13f, Level = 0.2f },
        new BellLayer(5200, 0.05f, 1.5f) { At = 0.21f, Level = 0.15f },
        new NoiseLayer(0.002f, 0.06f, 0.2f, 142) { At = 0.17f, Level = 0.25f },
    ], Peak: 0.75f, FadeOut: 0.05f);

    /// <summary>A small glassy burst: a shatter under the finger.</summary>
    public static readonly SoundRecipe Shatter = new("Shatter", 0.35f,
    [
        new NoiseLayer(0.0002f, 0.025f, 0.15f, 143) { Level = 0.8f },
        new BellLayer(4400, 0.05f, 1.6f) { At = 0.005f, Level = 0.3f },
        new BellLayer(3600, 0.06f, 1.8f) { At = 0.05f, Level = 0.2f },
    ], Peak: 0.55f, FadeOut: 0.03f);

    /// <summary>A dart biting into a board: a short woody thunk.</summary>
    public static readonly SoundRecipe DartThunk = new("Dart Thunk", 0.18f,
    [
        new ToneLayer(260, 150, 0.0005f, 0.03f, Harmonics: 0.4f) { Level = 0.9f },
        new NoiseLayer(0.0002f, 0.008f, 0.5f, 144) { Level = 0.5f },
        new ToneLayer(900, 700, 0.0003f, 0.01f) { Level = 0.25f },
    ], Peak: 0.75f);

    /// <summary>A dart leaving the hand: a quick swish.</summary>
    public static readonly SoundRecipe DartSwish = new("Dart Swish", 0.2f,
    [
        new NoiseLayer(0.03f, 0.08f, 0.7f, 145) { Level = 0.6f },
    ], Peak: 0.4f, FadeOut: 0.04f);

    /// <summary>Something ground between rollers: a dry crunch with a rumble under it.</summary>
    public static readonly SoundRecipe Crunch = new("Crunch", 0.6f,
    [
        new NoiseLayer(0.002f, 0.05f, 0.55f, 146) { Level = 0.8f },
        new NoiseLayer(0.002f, 0.04f, 0.5f, 147) { At = 0.12f, Level = 0.6f },
        new NoiseLayer(0.002f, 0.05f, 0.6f, 148) { At = 0.27f, Level = 0.5f },
        new ToneLayer(90, 60, 0.01f, 0.2f, Harmonics: 0.5f) { Level = 0.45f },
    ], Peak: 0.7f, FadeOut: 0.06f);

    /// <summary>A steel hammer on a nail head: a ringing clank over a knock.</summary>
    public static readonly SoundRecipe HammerKnock = new("Hammer Knock", 0.25f,
    [
        new ToneLayer(440, 380, 0.0004f, 0.03f, Harmonics: 0.3f) { Level = 0.7f },
        new BellLayer(2350, 0.05f, 2.7f) { Level = 0.35f },
        new NoiseLayer(0.0002f, 0.006f, 0.35f, 149) { Level = 0.45f },
    ], Peak: 0.7f);
    // ---- puzzles and the duel: twisty cube, pencil sort, number cubes, die ----------------------

    /// <summary>The snap of a cube layer landing on a quarter: a firm plastic click with a little body.</summary>
    public static readonly SoundRecipe CubeTurn = new("Cube Turn", 0.08f,
    [
        new NoiseLayer(0.0002f, 0.004f, 0.3f, 141) { Level = 0.75f },
        new ToneLayer(1900, 1500, 0.0003f, 0.006f) { Level = 0.45f },
        new ToneLayer(420, 360, 0.0005f, 0.012f, Harmonics: 0.2f) { Level = 0.35f },
    ], Peak: 0.6f);

    /// <summary>A pencil sliding into its place: a soft, hollow wooden tock.</summary>
    public static readonly SoundRecipe PencilSwap = new("Pencil Swap", 0.12f,
    [
        new ToneLayer(760, 640, 0.001f, 0.03f, Harmonics: 0.25f) { Level = 0.55f },
        new ToneLayer(1520, 1400, 0.001f, 0.012f) { Level = 0.15f },
        new NoiseLayer(0.002f, 0.02f, 0.8f, 142) { Level = 0.3f },
    ], Peak: 0.45f);
    // ---- desk fidgets: click pen, light switch, pendulum, xylophone, music bar ------------------

    /// <summary>A retractable pen clicked out: a bright double snap as the cam catches.</summary>
    public static readonly SoundRecipe PenClickOut = new("Pen Click Out", 0.08f,
    [
        new NoiseLayer(0.0002f, 0.002f, 0.15f, 201) { Level = 0.8f },
        new ToneLayer(3400, 2600, 0.0002f, 0.004f) { Level = 0.5f },
        new NoiseLayer(0.0002f, 0.0025f, 0.2f, 202) { At = 0.022f, Level = 0.65f },
        new ToneLayer(2900, 2300, 0.0002f, 0.005f) { At = 0.022f, Level = 0.4f },
    ], Peak: 0.6f);

    /// <summary>The pen clicked in: one lower, softer clack with a little hollow body.</summary>
    public static readonly SoundRecipe PenClickIn = new("Pen Click In", 0.09f,
    [
        new NoiseLayer(0.0003f, 0.004f, 0.35f, 203) { Level = 0.7f },
        new ToneLayer(1700, 1300, 0.0003f, 0.008f) { Level = 0.45f },
        new ToneLayer(620, 520, 0.0005f, 0.02f) { Level = 0.3f },
    ], Peak: 0.55f);

    /// <summary>A wall switch flipped: a chunky plastic snap over a short low thump.</summary>
    public static readonly SoundRecipe WallSwitch = new("Wall Switch", 0.12f,
    [
        new NoiseLayer(0.0002f, 0.003f, 0.25f, 204) { Level = 0.9f },
        new ToneLayer(1500, 900, 0.0003f, 0.01f) { Level = 0.5f },
        new ToneLayer(190, 120, 0.001f, 0.03f) { Level = 0.45f },
    ], Peak: 0.65f);

    /// <summary>The pendulum passing the middle: a soft wooden tock.</summary>
    public static readonly SoundRecipe PendulumTick = new("Pendulum Tick", 0.16f,
    [
        new ToneLayer(1250, 1150, 0.0005f, 0.018f) { Level = 0.55f },
        new ToneLayer(640, 600, 0.0008f, 0.03f, Harmonics: 0.2f) { Level = 0.5f },
        new NoiseLayer(0.0002f, 0.003f, 0.3f, 205) { Level = 0.3f },
    ], Peak: 0.5f, FadeOut: 0.03f);

    /// <summary>
    /// One bar of music for a music-bar piece: four plucked notes of chord <paramref name="chord"/>
    /// (0 to 3: C, A minor, F, G) rising in eighths.
    /// </summary>
    public static SoundRecipe MusicPhrase(int chord)
    {
        float[][] chords =
        [
            [261.63f, 329.63f, 392.00f, 523.25f],
            [220.00f, 261.63f, 329.63f, 440.00f],
            [174.61f, 220.00f, 261.63f, 349.23f],
            [196.00f, 246.94f, 293.66f, 392.00f],
        ];
        var notes = chords[Math.Clamp(chord, 0, chords.Length - 1)];
        var layers = new SoundLayer[notes.Length];
        for (int i = 0; i < notes.Length; i++) layers[i] = new PluckLayer(notes[i], 0.5f, 0.9f) { At = i * 0.16f, Level = 0.85f };
        return new SoundRecipe("Music Phrase " + chord.ToString(CultureInfo.InvariantCulture), 1.5f, layers, Peak: 0.55f, FadeOut: 0.1f);
    }

    /// <summary>A round electronic kick drum.</summary>
    public static readonly SoundRecipe Kick = new("Kick", 0.35f,
    [
        new ToneLayer(160, 45, 0.001f, 0.12f) { Level = 1f },
        new NoiseLayer(0.0002f, 0.004f, 0.5f, 206) { Level = 0.2f },
    ], Peak: 0.75f, FadeOut: 0.05f);

    /// <summary>A bright snare: a noise burst over a short tone.</summary>
    public static readonly SoundRecipe Snare = new("Snare", 0.25f,
    [
        new NoiseLayer(0.0005f, 0.07f, 0.35f, 207) { Level = 0.8f },
        new ToneLayer(240, 180, 0.0005f, 0.04f) { Level = 0.5f },
    ], Peak: 0.6f, FadeOut: 0.04f);

    /// <summary>A closed hi-hat: a short tick of thin noise.</summary>
    public static readonly SoundRecipe HiHat = new("Hi Hat", 0.09f,
    [
        new NoiseLayer(0.0002f, 0.025f, 0.05f, 208) { Level = 0.7f },
        new ToneLayer(7200, 6800, 0.0002f, 0.01f) { Level = 0.15f },
    ], Peak: 0.4f, FadeOut: 0.02f);

    /// <summary>A hand clap: three quick noise bursts and a tail.</summary>
    public static readonly SoundRecipe Clap = new("Clap", 0.3f,
    [
        new NoiseLayer(0.0003f, 0.006f, 0.3f, 209) { Level = 0.7f },
        new NoiseLayer(0.0003f, 0.006f, 0.3f, 210) { At = 0.012f, Level = 0.7f },
        new NoiseLayer(0.0003f, 0.08f, 0.35f, 211) { At = 0.024f, Level = 0.8f },
    ], Peak: 0.55f, FadeOut: 0.05f);
    // ---- particles and glow: fireworks, plasma globe, gears, money gun, press, pump, colour wheel --

    /// <summary>A rocket's rising whistle that loops while its finger holds it.</summary>
    public static readonly SoundRecipe Whistle = new("Whistle", 1f,
    [
        new HeldLayer(1500, 1500, 1f, 0f, 0f, Vibrato: 0.012f, VibratoHz: 7f, Second: 0.15f) { Level = 0.55f },
        new NoiseLayer(0f, 100f, 0.35f, 111) { Level = 0.3f },
    ], Peak: 0.3f, Loop: true);

    /// <summary>A firework bursting: a deep boom, a crack, and a crackling tail of sparks.</summary>
    public static readonly SoundRecipe FireworkBang = new("Firework Bang", 1.3f,
    [
        new ToneLayer(95, 38, 0.002f, 0.28f, Harmonics: 0.3f) { Level = 0.9f },
        new NoiseLayer(0.0005f, 0.06f, 0.2f, 112) { Level = 0.8f },
        new NoiseLayer(0.002f, 0.4f, 0.75f, 113) { Level = 0.55f },
        new NoiseLayer(0.0002f, 0.01f, 0.05f, 114) { At = 0.32f, Level = 0.25f },
        new NoiseLayer(0.0002f, 0.01f, 0.05f, 115) { At = 0.41f, Level = 0.2f },
        new NoiseLayer(0.0002f, 0.01f, 0.05f, 116) { At = 0.47f, Level = 0.22f },
        new NoiseLayer(0.0002f, 0.01f, 0.05f, 117) { At = 0.58f, Level = 0.16f },
        new NoiseLayer(0.0002f, 0.01f, 0.05f, 118) { At = 0.66f, Level = 0.12f },
    ], Peak: 0.8f, FadeOut: 0.1f);

    /// <summary>Electric crackle over a low buzz, looping while a finger draws the plasma.</summary>
    public static readonly SoundRecipe PlasmaCrackle = new("Plasma Crackle", 1f,
    [
        new HeldLayer(100, 100, 1f, 0f, 0f, Third: 0.5f, Second: 0.35f) { Level = 0.45f },
        new NoiseLayer(0f, 100f, 0.15f, 119) { Level = 0.25f },
        new NoiseLayer(0.0002f, 0.006f, 0.05f, 120) { At = 0.13f, Level = 0.6f },
        new NoiseLayer(0.0002f, 0.006f, 0.05f, 121) { At = 0.29f, Level = 0.45f },
        new NoiseLayer(0.0002f, 0.006f, 0.05f, 122) { At = 0.36f, Level = 0.55f },
        new NoiseLayer(0.0002f, 0.006f, 0.05f, 123) { At = 0.61f, Level = 0.5f },
        new NoiseLayer(0.0002f, 0.006f, 0.05f, 124) { At = 0.83f, Level = 0.4f },
    ], Peak: 0.35f, Loop: true);

    /// <summary>Gear teeth ratcheting past each other, looping while a gear is turned.</summary>
    public static readonly SoundRecipe Ratchet = new("Ratchet", 0.48f,
    [
        new ToneLayer(1900, 1500, 0.0003f, 0.006f) { At = 0.01f, Level = 0.5f },
        new NoiseLayer(0.0002f, 0.005f, 0.3f, 125) { At = 0.01f, Level = 0.7f },
        new ToneLayer(1800, 1450, 0.0003f, 0.006f) { At = 0.13f, Level = 0.45f },
        new NoiseLayer(0.0002f, 0.005f, 0.3f, 126) { At = 0.13f, Level = 0.6f },
        new ToneLayer(1950, 1550, 0.0003f, 0.006f) { At = 0.25f, Level = 0.5f },
        new NoiseLayer(0.0002f, 0.005f, 0.3f, 127) { At = 0.25f, Level = 0.7f },
        new ToneLayer(1850, 1500, 0.0003f, 0.006f) { At = 0.37f, Level = 0.45f },
        new NoiseLayer(0.0002f, 0.005f, 0.3f, 128) { At = 0.37f, Level = 0.6f },
    ], Peak: 0.45f, Loop: true);

    /// <summary>Paper notes fluttering out of a money gun, looping while it sprays.</summary>
    public static readonly SoundRecipe MoneySpray = new("Money Spray", 0.6f,
    [
        new NoiseLayer(0f, 100f, 0.55f, 129) { Level = 0.4f },
        new NoiseLayer(0.003f, 0.02f, 0.4f, 130) { At = 0.02f, Level = 0.6f },
        new NoiseLayer(0.003f, 0.02f, 0.4f, 131) { At = 0.17f, Level = 0.5f },
        new NoiseLayer(0.003f, 0.02f, 0.4f, 132) { At = 0.31f, Level = 0.6f },
        new NoiseLayer(0.003f, 0.02f, 0.4f, 133) { At = 0.45f, Level = 0.5f },
        new HeldLayer(60, 60, 0.6f, 0f, 0f, Third: 0.4f) { Level = 0.25f },
    ], Peak: 0.35f, Loop: true);

    /// <summary>Something crushed flat under a press: a crunch of cracking bits over a heavy thud.</summary>
    public static readonly SoundRecipe PressCrunch = new("Press Crunch", 0.55f,
    [
        new ToneLayer(120, 45, 0.002f, 0.09f, Harmonics: 0.4f) { Level = 0.8f },
        new NoiseLayer(0.001f, 0.05f, 0.45f, 134) { Level = 0.9f },
        new NoiseLayer(0.0005f, 0.015f, 0.15f, 135) { At = 0.04f, Level = 0.5f },
        new NoiseLayer(0.0005f, 0.015f, 0.15f, 136) { At = 0.09f, Level = 0.45f },
        new NoiseLayer(0.0005f, 0.02f, 0.2f, 137) { At = 0.15f, Level = 0.35f },
        new NoiseLayer(0.0005f, 0.015f, 0.2f, 138) { At = 0.23f, Level = 0.2f },
    ], Peak: 0.75f, FadeOut: 0.05f);

    /// <summary>A hand pump's puff of air into a balloon.</summary>
    public static readonly SoundRecipe PumpHiss = new("Pump Hiss", 0.42f,
    [
        new NoiseLayer(0.08f, 0.12f, 0.25f, 139) { Level = 0.8f },
        new NoiseLayer(0.05f, 0.1f, 0.7f, 140) { At = 0.05f, Level = 0.35f },
        new ToneLayer(170, 140, 0.02f, 0.06f) { Level = 0.2f },
    ], Peak: 0.45f, FadeOut: 0.06f);

    // ---- cutting: soap and foam ----------------------------------------------------------------

    /// <summary>A knife through soft soap: a short, dull, airy slice.</summary>
    public static readonly SoundRecipe SoapSlice = new("Soap Slice", 0.16f,
    [
        new NoiseLayer(0.004f, 0.06f, 0.9f, 161) { Level = 0.8f },
        new ToneLayer(180, 120, 0.004f, 0.05f) { Level = 0.25f },
    ], Peak: 0.45f, FadeOut: 0.04f);

    /// <summary>A blade drawn down through floral foam: a long, soft, crumbly rasp.</summary>
    public static readonly SoundRecipe FoamCut = new("Foam Cut", 0.9f,
    [
        new NoiseLayer(0.08f, 0.55f, 0.75f, 162) { Level = 0.6f },
        new NoiseLayer(0.2f, 0.35f, 0.5f, 163) { At = 0.1f, Level = 0.3f },
    ], Peak: 0.45f, FadeOut: 0.15f);

    // ---- the lie detector ----------------------------------------------------------------------

    /// <summary>The detector's short electronic beep while it works out the verdict.</summary>
    public static readonly SoundRecipe DetectorBeep = new("Detector Beep", 0.14f,
    [
        new ToneLayer(1320, 1320, 0.004f, 0.1f, Harmonics: 0.15f),
    ], Peak: 0.45f, FadeOut: 0.02f);

    /// <summary>The lie verdict: a low double buzz.</summary>
    public static readonly SoundRecipe DetectorLie = new("Detector Lie", 0.7f,
    [
        new ToneLayer(160, 150, 0.01f, 0.22f, Harmonics: 0.8f) { Level = 0.8f },
        new ToneLayer(150, 140, 0.01f, 0.25f, Harmonics: 0.8f) { At = 0.3f, Level = 0.8f },
    ], Peak: 0.55f, FadeOut: 0.05f);

    /// <summary>A scan cut short: two soft tones falling away.</summary>
    public static readonly SoundRecipe DetectorCancel = new("Detector Cancel", 0.45f,
    [
        new ToneLayer(660, 640, 0.005f, 0.12f) { Level = 0.7f },
        new ToneLayer(440, 420, 0.005f, 0.2f) { At = 0.15f, Level = 0.7f },
    ], Peak: 0.45f, FadeOut: 0.05f);

    // ---- the hand trade ------------------------------------------------------------------------

    /// <summary>An item set down on a wooden table: a soft, warm knock with a little rattle.</summary>
    public static readonly SoundRecipe TradeSetDown = new("Trade Set Down", 0.2f,
    [
        new ToneLayer(260, 200, 0.001f, 0.045f, Harmonics: 0.35f) { Level = 0.8f },
        new NoiseLayer(0.0005f, 0.02f, 0.75f, 171) { Level = 0.4f },
        new ToneLayer(300, 240, 0.001f, 0.02f) { At = 0.05f, Level = 0.25f },
    ], Peak: 0.6f, FadeOut: 0.03f);

    /// <summary>Fingertips drumming once on the table: two quick light taps.</summary>
    public static readonly SoundRecipe TradeTableTap = new("Trade Table Tap", 0.16f,
    [
        new ToneLayer(700, 560, 0.0005f, 0.018f, Harmonics: 0.2f) { Level = 0.6f },
        new NoiseLayer(0.0003f, 0.008f, 0.5f, 172) { Level = 0.3f },
        new ToneLayer(640, 520, 0.0005f, 0.02f, Harmonics: 0.2f) { At = 0.07f, Level = 0.5f },
    ], Peak: 0.55f, FadeOut: 0.02f);

    /// <summary>Two hands meeting in a shake: a soft skin clap and a warm rising tone.</summary>
    public static readonly SoundRecipe TradeShake = new("Trade Shake", 0.6f,
    [
        new NoiseLayer(0.0005f, 0.03f, 0.6f, 173) { Level = 0.7f },
        new ToneLayer(392, 523, 0.02f, 0.3f, Harmonics: 0.2f) { At = 0.05f, Level = 0.45f },
    ], Peak: 0.5f, FadeOut: 0.1f);
}
