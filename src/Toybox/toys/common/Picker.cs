using Brell;
using Toybox.Platform;
using Toybox.Shell;

namespace Toybox.Toys.Common;

/// <summary>
/// A row of round picker buttons (models, materials, colours) that owns the selection and,
/// optionally, the model locks: an ad badge on every button from the second on, and a pick of a
/// locked one goes through a rewarded ad whose completion unlocks it. <see cref="Pick"/> is the
/// whole click: the button sound, the lock test, the ad, the unlock, the toy's apply and the
/// picked ring.
/// </summary>
public sealed class PickerRow
{
    /// <summary>What taking item <c>index</c> means to the toy; <c>unlocked</c> is true when a rewarded ad has just unlocked it.</summary>
    public delegate void Apply(int index, bool unlocked);

    private readonly Apply apply;
    private int pending = -1;
    private Action? unlockPending;

    private PickerRow(List<Button> buttons, List<SceneObject?> badges, Apply apply, ModelLocks? locks)
    {
        Buttons = buttons;
        Badges = badges;
        this.apply = apply;
        Locks = locks;
    }

    public List<Button> Buttons { get; }
    /// <summary>The ad badge of each button by index; entry 0 has none, and a row without locks has none at all.</summary>
    public List<SceneObject?> Badges { get; }
    /// <summary>The model locks of the row (null: every item is free).</summary>
    public ModelLocks? Locks { get; }
    public int Picked { get; private set; } = -1;

    /// <param name="face">Dresses button i (its fill, a picture on it): <see cref="Picture"/>, <see cref="Swatch"/>, <see cref="Icon"/>.</param>
    /// <param name="apply">What taking item i means to the toy.</param>
    /// <param name="lockKey">Prefix of the lock preferences (the key of item k is the prefix followed by k); null for a row without locks.</param>
    /// <param name="hideBadge">Items whose badge never shows although they may be locked.</param>
    public static PickerRow Build(Transform tray, string name, int count, float y, float size, Action<Button, int> face, Apply apply,
        string? lockKey = null, Func<int, bool>? hideBadge = null, float width = 980)
    {
        var buttons = ToyStage.ButtonRow(tray, name, count, y, size, width);
        var badges = new List<SceneObject?>(count);
        for (int i = 0; i < buttons.Count; i++)
        {
            face(buttons[i], i);
            badges.Add(i == 0 || lockKey == null ? null : ToyStage.AdBadge(buttons[i], size));
        }
        var locks = lockKey == null ? null : new ModelLocks(lockKey, badges);
        var row = new PickerRow(buttons, badges, apply, locks);
        for (int i = 0; i < buttons.Count; i++)
        {
            int index = i;
            buttons[i].Clicked += () => row.Pick(index);
        }
        locks?.ShowBadges(hideBadge);
        row.Select(0);
        return row;
    }

    /// <summary>
    /// A click on item <paramref name="index"/>: the button sound; a locked item asks for a
    /// rewarded ad and is unlocked and taken when it completes (closing it early changes nothing);
    /// any other is taken at once.
    /// </summary>
    public void Pick(int index)
    {
        if ((uint)index >= (uint)Buttons.Count) return;
        Audio.Play(AudioList.Btn, 1);
        if (index > 0 && Locks != null && Locks.IsStoredLocked(index))
        {
            pending = index;
            Mellox3DController.instance?.ShowRewardedVideo(unlockPending ??= UnlockPending, null);
            return;
        }
        Take(index, unlocked: false);
    }

    private void UnlockPending()
    {
        int index = pending;
        pending = -1;
        if (index < 0) return;
        Locks?.Unlock(index);
        Take(index, unlocked: true);
    }

    private void Take(int index, bool unlocked)
    {
        apply(index, unlocked);
        Select(index);
    }

    /// <summary>Shows the picked button's ring; the others show none (the toy changed the item by other means).</summary>
    public void Select(int index)
    {
        Picked = index;
        ToyStage.MarkPicked(Buttons, index);
    }

    /// <summary>
    /// A colour swatch face: the button itself filled top to bottom, with no picture on it (a
    /// picture per button costs the window a texture switch each).
    /// </summary>
    public static void Swatch(Button b, Color top, Color bottom)
    {
        b.Fill = top;
        b.FillBottom = bottom;
    }

    /// <summary>A picture face on a white button, inset from its edge.</summary>
    public static Image Picture(Button b, Texture picture, float inset = 10)
    {
        b.Fill = Color.White;
        b.FillBottom = PickerFaceBottom;
        var img = Ui.Add<Image>(b.Transform, "Face");
        img.Texture = picture;
        img.Stretch(inset, inset, inset, inset);
        return img;
    }

    /// <summary>An icon face: a vector icon in a colour on a white button.</summary>
    public static Image Icon(Button b, IconKind icon, Color colour, float size)
    {
        b.Fill = Color.White;
        b.FillBottom = PickerFaceBottom;
        var img = Ui.Icon(b.Transform, "Face", icon, colour, size);
        img.Layout(Anchor.Center, size: new System.Numerics.Vector2(size, size));
        return img;
    }

    /// <summary>The soft lower fill of a white picker button.</summary>
    public static readonly Color PickerFaceBottom = Color.Hex("#eef2fb");
}
