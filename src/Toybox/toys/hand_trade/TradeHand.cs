using System.Numerics;
using Toybox.Platform;

namespace Toybox.Toys.HandTrade;

/// <summary>
/// One of the two hands (the player's, tagged "myhand", or the other one, tagged "enem"): the
/// gesture it is making, where each gesture goes, and the items it has put down. The game steps both
/// hands, the player's first.
/// </summary>
public sealed class TradeHand : Component
{
    public const string PlayerTag = "myhand", OpponentTag = "enem";

    /// <summary>Pending gestures: place an item, ask for more, agree, give up.</summary>
    public bool go, add, deal, end;
    public int objinst;
    /// <summary>Where the hand puts its next item down, and the targets of the other gestures.</summary>
    public Vector3 tr, addtr, dealtr, endtr;
    public float speed = 7f;
    public bool goback;
    public Vector3 startpos;
    /// <summary>Where this hand's placed items are parented.</summary>
    public SceneObject? item;
    public bool firstime, doadd, gooddeal, stopall, scdmove, soundonetime;
    /// <summary>The item in the hand on its way to the table.</summary>
    public SceneObject? carried;
    /// <summary>The items of this hand's places, made hidden with the scene and dressed as each is taken.</summary>
    public List<SceneObject> spares = new();

    public bool IsPlayer => SceneObject.Tag == PlayerTag;
    public int Placed => item?.Transform.ChildCount ?? 0;
    /// <summary>The hand is making no gesture and is home.</summary>
    public bool Idle => !go && !add && !deal && !end && !goback;

    protected override UpdateKinds Wants => UpdateKinds.None;

    protected override void Start() => startpos = Transform.Position;

    /// <summary>Steps toward a point at the hand's speed, landing on it when it is closer than one step; true once there.</summary>
    public bool MoveTo(Vector3 target, float dt) => Step(Transform, target, speed * dt);

    public static bool Step(Transform t, Vector3 target, float step)
    {
        var p = t.Position;
        var d = target - p;
        float len = d.Length();
        if (len <= step) { t.Position = target; return true; }
        t.Position = p + d / len * step;
        return false;
    }
}
