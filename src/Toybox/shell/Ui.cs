using System.Numerics;
using Toybox.Platform;

namespace Toybox.Shell;

/// <summary>The app's palette and the widget recipes every screen is built from.</summary>
public static class Ui
{
    public static readonly Color Ink = Color.Hex("#4a3b5c");
    public static readonly Color InkSoft = Color.Hex("#8a7a9c");
    public static readonly Color Card = Color.Hex("#fffafd");
    public static readonly Color Pink = Color.Hex("#ff8fb8");
    public static readonly Color Mint = Color.Hex("#7fdcc0");
    public static readonly Color Lavender = Color.Hex("#b9a2f0");
    public static readonly Color Sky = Color.Hex("#8cc8ff");
    public static readonly Color Lemon = Color.Hex("#ffe27a");
    public static readonly Color Peach = Color.Hex("#ffb38a");
    public static readonly Color Coral = Color.Hex("#ff7a7a");
    public static readonly Color ContinueTop = Color.Hex("#7be0a8");
    public static readonly Color ContinueBottom = Color.Hex("#37b97a");

    public static SceneObject Canvas(string name, int sortOrder = 0)
    {
        var o = new SceneObject(name);
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        return o;
    }

    public static T Add<T>(Transform parent, string name) where T : Widget, new()
    {
        var o = new SceneObject(name, parent);
        return o.AddComponent<T>();
    }

    public static Panel Panel(Transform parent, string name, Color fill, float radius = 32)
    {
        var p = Add<Panel>(parent, name);
        p.Fill = fill;
        p.CornerRadius = radius;
        return p;
    }

    public static Label Label(Transform parent, string name, string text, float size = 48, Color? color = null)
    {
        var l = Add<Label>(parent, name);
        l.Text = text;
        l.FontSize = size;
        l.Color = color ?? Ink;
        l.Stretch();
        return l;
    }

    public static Image Icon(Transform parent, string name, IconKind icon, Color color, float size)
    {
        var i = Add<Image>(parent, name);
        i.Icon = icon;
        i.Color = color;
        i.Layout(Anchor.Center, size: new Vector2(size, size), offset: Vector2.Zero);
        return i;
    }

    /// <summary>A round white button with a vector icon, the toys' Home and switch buttons.</summary>
    public static Button RoundIconButton(Transform parent, string name, IconKind icon, float size = 132, Color? iconColor = null)
    {
        var b = Add<Button>(parent, name);
        b.Fill = Card;
        b.FillBottom = Color.Hex("#f3eaf6");
        b.CornerRadius = size / 2;
        b.ShadowSize = 14;
        b.SizeDelta = new Vector2(size, size);
        Icon(b.Transform, "Icon", icon, iconColor ?? Ink, size * 0.52f);
        return b;
    }

    /// <summary>The big green Continue pill with a play icon.</summary>
    public static Button ContinueButton(Transform parent, string name = "ContinueButton")
    {
        var b = Add<Button>(parent, name);
        b.Fill = ContinueTop;
        b.FillBottom = ContinueBottom;
        b.CornerRadius = 70;
        b.ShadowSize = 22;
        b.ShadowColor = new Color(0.1f, 0.45f, 0.3f, 0.28f);
        b.Layout(Anchor.Center, size: new Vector2(560, 150), offset: new Vector2(0, 40));
        var icon = Icon(b.Transform, "Icon", IconKind.Play, Color.White, 64);
        icon.Layout(Anchor.Left, size: new Vector2(64, 64), offset: new Vector2(70, 0));
        var l = Label(b.Transform, "Text", "Continue", 64, Color.White);
        l.Stretch(left: 120, right: 30);
        return b;
    }

    /// <summary>The dimmed screen that stops every finger behind a popup.</summary>
    public static readonly Color Dim = new(0.2f, 0.12f, 0.25f, 0.5f);

    /// <summary>A popup: a dimmed screen with a rounded card, an icon at the top and a title under it.</summary>
    public static (Panel dim, Panel card, Label title) PopupCard(Transform parent, string name, Vector2 size, IconKind icon, Color iconColor,
        string title, float titleSize = 60, float titleTop = 200)
    {
        var dim = Panel(parent, name, Dim, 0);
        dim.Stretch();
        dim.RaycastTarget = true;
        var card = Panel(dim.Transform, "Card", Card, 56);
        card.FillBottom = Color.Hex("#f6eefa");
        card.ShadowSize = 36;
        card.Layout(Anchor.Center, size: size, offset: Vector2.Zero);
        var i = Icon(card.Transform, "Icon", icon, iconColor, 110);
        i.Layout(Anchor.Top, size: new Vector2(110, 110), offset: new Vector2(0, 60));
        var t = Label(card.Transform, "Title", title, titleSize, Ink);
        t.Layout(Anchor.Top, size: new Vector2(size.X - 80, 90), offset: new Vector2(0, titleTop));
        return (dim, card, t);
    }

    /// <summary>A soft text line of a popup's body, centred at a height from the card's top.</summary>
    public static Label BodyLine(Transform card, string name, string text, float top, float size = 38)
    {
        var l = Label(card, name, text, size, InkSoft);
        l.Bold = false;
        l.Layout(Anchor.Top, size: new Vector2(820, size * 1.5f), offset: new Vector2(0, top));
        return l;
    }

    /// <summary>A pill button anchored to the bottom of its parent: green when it is the main answer, outlined otherwise.</summary>
    public static Button PillButton(Transform parent, string name, string text, bool primary, float fromBottom, Vector2 size, float textSize = 52)
    {
        var b = Add<Button>(parent, name);
        if (primary) { b.Fill = ContinueTop; b.FillBottom = ContinueBottom; b.ShadowSize = 16; }
        else { b.Fill = Card; b.FillBottom = Color.Hex("#efe4f5"); b.Outline = Lavender; b.OutlineWidth = 4; b.ShadowSize = 10; }
        b.CornerRadius = size.Y / 2;
        b.Layout(Anchor.Bottom, size: size, offset: new Vector2(0, -fromBottom));
        Label(b.Transform, "Text", text, textSize, primary ? Color.White : Ink);
        return b;
    }

    /// <summary>Gives a button a short tap animation: a springy swell after the dip.</summary>
    public static void Pop(Widget w)
    {
        if (PlayerOptions.ReduceMotion) return; // the dip of the press is enough
        Engine.Current.Tweens.Value(w, 1.12f, 1f, 0.35f, static (w, s) => w.Scale = s).SetEase(Ease.OutElastic).UseRealTime();
    }
}
