/*
 * Supplies the home screen's filtering and quick access: the filter value, the heart on a card,
 * the chip row and the row of recent modes. ChipRow.Build makes a chip per filter; a tap reaches
 * Pick, which stores the choice, repaints the chips and raises PickedChanged, and
 * HomeFilter.Matches decides which modes pass. Hearts and recent tiles share HomeData.Instance: a
 * heart writes to it and reads the result back. RecentRow.Build creates blank tiles once, and
 * Arrange must follow to fill, place or hide them.
 */
using System.Numerics;
using Brell;
using Toybox.Platform;
using Toybox.Toys;

namespace Toybox.Shell;

/// <summary>Which cards the home grid shows: all, the favourites, or one shelf.</summary>
public readonly record struct HomeFilter(HomeFilter.Kind Show, ToyCategory Category = default)
{
    /// <summary>
    /// All comes first and so has the value zero, which makes a default HomeFilter equal to
    /// HomeFilter.All.
    /// </summary>
    public enum Kind { All, Favourites, Shelf }

    public static readonly HomeFilter All = new(Kind.All);
    public static readonly HomeFilter Favourites = new(Kind.Favourites);
    public static HomeFilter Of(ToyCategory c) => new(Kind.Shelf, c);

    public string Text => Show switch
    {
        Kind.All => "All",
        Kind.Favourites => "Favourites",
        _ => ModeCatalog.CategoryName(Category),
    };

    /// <summary>
    /// Category counts for Shelf alone: All and Favourites carry the enum's default there, which
    /// must not be read as a chosen shelf.
    /// </summary>
    public bool Matches(ToyDescriptor mode, HomeData data) => Show switch
    {
        Kind.All => true,
        Kind.Favourites => data.IsFavourite(mode),
        _ => mode.Category == Category,
    };

    /// <summary>The chips for a set of cards: All, Favourites, then every shelf that holds a card, in shelf order.</summary>
    public static List<HomeFilter> Chips(IEnumerable<ToyDescriptor> modes)
    {
        var list = new List<HomeFilter> { All, Favourites };
        var present = modes.Select(m => m.Category).ToHashSet();
        // Enum.GetValues returns the shelves by numeric value, whatever the order of the cards,
        // and the set folds duplicates. Cards on shelves valued 2, 0 and 2 give All, Favourites,
        // shelf 0, shelf 2; no cards at all still give the first two chips.
        foreach (var c in Enum.GetValues<ToyCategory>()) if (present.Contains(c)) list.Add(Of(c));
        return list;
    }
}

/// <summary>A home card's slot: the mode it opens, its button and its heart.</summary>
public sealed class HomeCard : Component
{
    public ToyDescriptor? Mode;
    public Button? Button;
    public Button? Heart;

    protected override UpdateKinds Wants => UpdateKinds.None;

    /// <summary>The heart as the home data has it: full and pink for a favourite, a faint outline of one otherwise.</summary>
    public void ShowHeart(bool favourite)
    {
        if (Heart == null) return;
        Heart.Fill = favourite ? Ui.Pink : new Color(1, 1, 1, 0.72f);
        Heart.FillBottom = favourite ? Color.Hex("#ff6f9f") : new Color(1, 1, 1, 0.6f);
        // The icon is found by its child name; without such a child just the button's two fill
        // colours change.
        if (Heart.Transform.Find("Icon")?.SceneObject.GetComponent<Image>() is { } icon)
            icon.Color = favourite ? Color.White : Ui.Pink.WithAlpha(0.55f);
    }

    /// <summary>Adds the heart to a card's button, and the right-click or long press that toggles it.</summary>
    public static HomeCard Attach(Widget slot, Button button, ToyDescriptor mode)
    {
        var card = slot.SceneObject.AddComponent<HomeCard>();
        card.Mode = mode;
        card.Button = button;
        var heart = Ui.RoundIconButton(button.Transform, "Favourite Heart", IconKind.Heart, 96, Ui.Pink);
        heart.ShadowSize = 8;
        heart.Layout(Anchor.TopRight, size: new Vector2(96, 96), offset: new Vector2(-36, 36));
        card.Heart = heart;
        // The heart and the card's alternate click share one handler, so both ways of toggling
        // give the same sound, stored state and animation.
        heart.Clicked += card.Toggle;
        button.AlternateClicked += card.Toggle;
        // This must come after Heart is assigned, because ShowHeart returns at once while Heart is
        // null.
        card.ShowHeart(HomeData.Instance.IsFavourite(mode));
        return card;
    }

    /// <summary>
    /// The heart is painted from what HomeData reports after the toggle, not from a flag kept here,
    /// so the card can't drift from the stored state.
    /// </summary>
    private void Toggle()
    {
        if (Mode == null) return;
        Audio.Play(AudioList.Btn, 1);
        HomeData.Instance.ToggleFavourite(Mode);
        ShowHeart(HomeData.Instance.IsFavourite(Mode));
        if (Heart != null) Ui.Pop(Heart);
    }
}

/// <summary>
/// The row of chips above the grid: picks what the grid shows. In a narrow window the row scrolls
/// sideways; the picked chip is filled.
/// </summary>
public sealed class ChipRow : Component
{
    public const float Height = 96, Spacing = 20, FontSize = 38;
    public readonly List<(Button Chip, HomeFilter Filter)> Chips = new();
    /// <summary>
    /// Changed by Pick alone, and already holds the new filter when PickedChanged is raised.
    /// </summary>
    public HomeFilter Picked { get; private set; } = HomeFilter.All;
    public event Action<HomeFilter>? PickedChanged;
    public ScrollView? View;

    protected override UpdateKinds Wants => UpdateKinds.None;

    /// <summary>
    /// Lays the chips left to right, each as wide as its text is estimated to need, and sizes the
    /// scrolled content to match. All is picked at the end without raising PickedChanged, so the
    /// caller has to show the unfiltered grid itself.
    /// </summary>
    public static ChipRow Build(Transform parent, IReadOnlyList<HomeFilter> filters)
    {
        var view = Ui.Add<ScrollView>(parent, "Chips");
        view.Horizontal = true;
        var content = Ui.Add<Widget>(view.Transform, "Chip Content");
        content.Layout(Anchor.LeftEdge, size: new Vector2(100, 0), pivot: Pivot.TopLeft);
        view.Content = content;
        var row = view.SceneObject.AddComponent<ChipRow>();
        row.View = view;
        float x = 0;
        foreach (var f in filters)
        {
            float w = Width(f);
            var b = Ui.Add<Button>(content.Transform, "Chip " + f.Text);
            b.CornerRadius = Height / 2;
            b.ShadowSize = 8;
            b.ShadowOffset = new Vector2(0, 3);
            b.Layout(Anchor.TopLeft, size: new Vector2(w, Height), offset: new Vector2(x, 10));
            if (f.Show == HomeFilter.Kind.Favourites)
            {
                var heart = Ui.Icon(b.Transform, "Icon", IconKind.Heart, Ui.Pink, 40);
                heart.Layout(Anchor.Left, size: new Vector2(40, 40), offset: new Vector2(28, 0), pivot: Pivot.Left);
            }
            var l = Ui.Label(b.Transform, "Text", f.Text, FontSize, Ui.Ink);
            // The Favourites text starts at 72 to clear the heart, which covers 28 to 68. These
            // margins must stay within the allowance Width adds: 72 + 26 = 98 of its 104, or 26 +
            // 26 = 52 of its 56.
            l.Stretch(left: f.Show == HomeFilter.Kind.Favourites ? 72 : 26, right: 26);
            var filter = f;
            b.Clicked += () => row.Pick(filter);
            row.Chips.Add((b, f));
            x += w + Spacing;
        }
        // x has one Spacing too many after the last chip, so it is taken off before 40 units of
        // end room are added. For the chips All (120) and Favourites (317), x ends at 477 and the
        // content is 497 wide.
        content.SizeDelta = new Vector2(x - Spacing + 40, 0);
        row.Show();
        return row;
    }

    /// <summary>
    /// Estimates the width from the character count, at 0.56 of the font size each, instead of
    /// measuring the text. "All" gives 3 × 38 × 0.56 + 56 = 119.84, rounded to 120; "Favourites"
    /// gives 212.8 + 56 + 48 = 316.8, rounded to 317.
    /// </summary>
    private static float Width(HomeFilter f) =>
        MathF.Round(f.Text.Length * FontSize * 0.56f + 56 + (f.Show == HomeFilter.Kind.Favourites ? 48 : 0));

    public void Pick(HomeFilter filter)
    {
        Audio.Play(AudioList.Btn, 1);
        // Filters compare by value, kind and category together, so a tap on the picked chip makes
        // its sound but neither repaints nor raises the event.
        if (filter == Picked) return;
        Picked = filter;
        Show();
        PickedChanged?.Invoke(filter);
    }

    private void Show()
    {
        // Repaints every chip from Picked, so the one picked before loses its fill without being
        // tracked. The child names must match those given in Build; chips without a heart have no
        // "Icon" and skip that step.
        foreach (var (chip, f) in Chips)
        {
            bool on = f == Picked;
            chip.Fill = on ? Ui.Pink : Ui.Card;
            chip.FillBottom = on ? Color.Hex("#ff78a8") : Color.Hex("#f6eef8");
            chip.Outline = on ? Color.Clear : Ui.Lavender.WithAlpha(0.55f);
            chip.OutlineWidth = on ? 0 : 3;
            if (chip.Transform.Find("Text")?.SceneObject.GetComponent<Label>() is { } l) l.Color = on ? Color.White : Ui.Ink;
            if (chip.Transform.Find("Icon")?.SceneObject.GetComponent<Image>() is { } i) i.Color = on ? Color.White : Ui.Pink;
        }
    }
}

/// <summary>
/// "Recently played": small tiles of the modes opened last, most recent first, as many as fit one
/// row, above the grid when it shows all cards. Each tile opens its mode as its card does.
/// </summary>
public sealed class RecentRow : Component
{
    public const float TitleHeight = 64, TileHeight = 150, TileWidth = 310, Spacing = 18;
    /// <summary>
    /// One entry per tile, in left-to-right order, holding the parts Arrange rewrites; the index
    /// here is also the index into the recent names.
    /// </summary>
    private readonly List<(Widget Slot, Button Tile, MHome Open, Label Caption, Label Second, Image Picture, DeferredPicture Deferred)> tiles = new();
    private Label? title;

    protected override UpdateKinds Wants => UpdateKinds.None;

    /// <summary>The tiles now shown, left to right.</summary>
    public IEnumerable<Button> Shown => tiles.Where(t => t.Slot.SceneObject.ActiveSelf).Select(t => t.Tile);

    public static RecentRow Build(Transform parent)
    {
        var row = Ui.Add<Widget>(parent, "Recently Played");
        row.Layout(Anchor.Top, size: new Vector2(1000, TitleHeight + TileHeight), pivot: Pivot.Top);
        var r = row.SceneObject.AddComponent<RecentRow>();
        r.title = Ui.Label(row.Transform, "Title", "Recently played", 40, Ui.InkSoft);
        r.title.HorizontalAlign = TextAlign.Start;
        r.title.Layout(Anchor.TopLeft, size: new Vector2(600, TitleHeight - 8), offset: new Vector2(8, 0));
        // The tiles are made once, up to the recent count, and reused. Until Arrange runs, their
        // MHome has sceneToLoad 0, which would act as a Home button.
        for (int i = 0; i < HomeData.RecentCount; i++)
        {
            // the row places and scales the slot; the button inside keeps its own press animation
            var slot = Ui.Add<Widget>(row.Transform, $"Recent {i}");
            var b = Ui.Add<Button>(slot.Transform, "Tile");
            b.Stretch();
            b.Fill = Ui.Card;
            b.FillBottom = Color.Hex("#fbf4fa");
            b.CornerRadius = 36;
            b.ShadowSize = 14;
            b.PressedScale = 0.95f;
            var frame = Ui.Panel(b.Transform, "Picture Frame", Ui.Lavender, 26);
            frame.Layout(Anchor.Left, size: new Vector2(TileHeight - 28, TileHeight - 28), offset: new Vector2(14, 0), pivot: Pivot.Left);
            var pic = Ui.Add<Image>(frame.Transform, "Preview");
            pic.Layout(Anchor.Center, size: new Vector2(TileHeight - 44, TileHeight - 44));
            var deferred = pic.SceneObject.AddComponent<DeferredPicture>();
            var caption = Ui.Label(b.Transform, "Caption", "", 34, Ui.Ink);
            caption.HorizontalAlign = TextAlign.Start;
            caption.ShrinkToFit = true;
            var second = Ui.Label(b.Transform, "Caption Second Line", "", 34, Ui.Ink);
            second.HorizontalAlign = TextAlign.Start;
            second.ShrinkToFit = true;
            var open = b.SceneObject.AddComponent<MHome>();
            r.tiles.Add((slot, b, open, caption, second, pic, deferred));
        }
        return r;
    }

    /// <summary>A long name takes two lines, broken at the space nearest its middle; a short one sits in the middle of the tile.</summary>
    private static void Caption(Label first, Label second, string name)
    {
        // The cut stays -1 for names of 10 characters or fewer and for names without a space,
        // which gives the one-line layout. For "Bubble Wrap Pop" (15 long, middle 7) the spaces at
        // 6 and 11 lie 1 and 4 away, so it splits into "Bubble" and "Wrap Pop". On a tie the
        // earlier space wins, as the comparison is strict.
        int cut = -1;
        if (name.Length > 10)
            for (int i = 0; i < name.Length; i++)
                if (name[i] == ' ' && (cut < 0 || Math.Abs(i - name.Length / 2) < Math.Abs(cut - name.Length / 2))) cut = i;
        // The picture frame ends at 14 + 122 = 136, so text starting at 156 keeps 20 units clear
        // of it.
        const float left = TileHeight + 6, right = 18;
        if (cut < 0)
        {
            first.Text = name;
            first.Stretch(left: left, right: right);
            // Tiles are reused, so a second line left by an earlier, longer name has to be
            // emptied.
            second.Text = "";
            return;
        }
        first.Text = name[..cut];
        second.Text = name[(cut + 1)..];
        first.Stretch(left: left, right: right, top: 26, bottom: TileHeight / 2 - 2);
        second.Stretch(left: left, right: right, top: TileHeight / 2 - 8, bottom: 30);
    }

    /// <summary>Points the tiles at the modes played last, as many as fit <paramref name="width"/>; returns the row's height (0 when empty).</summary>
    public float Arrange(float width, float scale)
    {
        var names = HomeData.Instance.Recent;
        float tw = TileWidth * scale, th = TileHeight * scale, gap = Spacing * scale;
        // The last tile needs no gap after it, hence the gap added to the width: at width 1000 and
        // scale 1, 1018 / 328 is cut to 3 tiles. At least one is kept however narrow the window.
        int fit = Math.Max(1, (int)((width + gap) / (tw + gap)));
        int n = Math.Min(fit, names.Count);
        var self = SceneObject.GetComponent<Widget>()!;
        for (int i = 0; i < tiles.Count; i++)
        {
            var t = tiles[i];
            var mode = i < n ? ModeCatalog.At(ModeCatalog.Resolve(names[i])) : null;
            t.Slot.SceneObject.SetActive(mode != null);
            if (mode == null) continue;
            // MHome reads this when it is clicked, so a tile can be pointed at another mode
            // without touching its click handler.
            t.Open.sceneToLoad = ModeCatalog.BuildIndexOf(mode);
            Caption(t.Caption, t.Second, mode.Name);
            var frame = t.Picture.Transform.Parent!.SceneObject.GetComponent<Panel>()!;
            frame.Fill = mode.Accent.Shade(0.72f);
            frame.FillBottom = mode.Accent.Shade(0.5f);
            var picture = HomeScene.PictureOf(mode);
            // The deferred picture is switched on again just when the picture object differs, so
            // arranging the same modes again doesn't restart it.
            if (!ReferenceEquals(t.Deferred.Picture, picture)) { t.Deferred.Picture = picture; t.Deferred.Enabled = true; }
            // The slot keeps its unscaled size and is scaled about its centre, so the offset names
            // the scaled tile's centre. At scale 1 the second tile's centre is at 328 + 155 = 483.
            t.Slot.Layout(Anchor.TopLeft, size: new Vector2(TileWidth, TileHeight), offset: new Vector2(i * (tw + gap) + tw / 2, TitleHeight + th / 2), pivot: Pivot.Center);
            t.Slot.Scale = scale;
        }
        self.SceneObject.SetActive(n > 0);
        // The title isn't scaled, so only the tile part shrinks: scale 0.5 gives 64 + 75 = 139.
        float h = n > 0 ? TitleHeight + th : 0;
        self.SizeDelta = new Vector2(width, h);
        return h;
    }
}
