using System.Numerics;
using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>One pooled tile: scrolls with the field, judges its own touch by height.</summary>
public class InfoNode : Component
{
    /// <summary>The burst of a long tile's touch tints towards this before it fades.</summary>
    private static readonly Color BurstTint = Color.FromBytes(134, 255, 241, 255);
    /// <summary>Tag of the trigger below the tap line that a tile leaves untouched only when it was missed.</summary>
    public const string WallTag = "walllose";

    public ViewObject? LightNode;
    public SpriteView? sprNodeDefault;
    public SpriteView? sprTouchDone;
    public SlicedSprite? sprNodeLong;
    public SlicedSprite? sprNodeLong_Touch;
    public BoxCollider2D? ColliderNode;
    public ViewObject? ParTouchLong;
    public bool isLongRun;
    public int idPool;
    public int type;
    public int resultLong;
    public bool isTouchDown;
    /// <summary>The chart note this tile shows, and whether it is the second tile of a dual: what keysound plays for it.</summary>
    public int idNote;
    public bool isDualTile;

    private Action? _burstDone;

    protected override void Awake()
    {
        _burstDone = ResetBurst;
    }

    public void GetIDPoolObj(int id) => idPool = id;

    public void SetDataNode(Vector3 posNode, int type, int resultLong)
    {
        var collider = ColliderNode!;
        // A tile dressed anew starts its note where it is put: a wall contact left from its
        // last note would otherwise be reported as the new note leaving the wall untouched.
        // If the old note was still untouched while the field ran, it was missed all the same.
        if (Host.Physics.ForgetContacts(collider, WallTag) && !isTouchDown && (SpawnNode.instance?.isRunNode ?? false))
            Slipped();
        this.type = type;
        this.resultLong = resultLong;
        Owner.LocalPosition = posNode;
        ResetNode();
        // Put here, not moved here: the wall must not see it sweep across from where it was.
        collider.Travel = Vector2.Zero;
        if (type == 1)
        {
            sprNodeLong!.Owner.SetActive(true);
            sprNodeLong.Height = resultLong;
            collider.Size = new Vector2(collider.Size.X, resultLong + 250);
            collider.Offset = new Vector2(0, (resultLong + 250) / 2 - 125);
            sprNodeLong_Touch!.Owner.SetActive(false);
        }
        else
        {
            sprNodeLong!.Owner.SetActive(false);
            collider.Size = new Vector2(collider.Size.X, 300);
            collider.Offset = new Vector2(0, 50);
        }
    }

    private void ResetNode()
    {
        isTouchDown = false;
        sprNodeDefault!.Alpha = 1f;
        LightNode!.SetActive(true);
    }

    protected override void Update()
    {
        var spawn = SpawnNode.instance;
        if (spawn == null || !spawn.isRunNode) return;
        // Field units move with the same per-frame steps as the spawner's scroll count.
        var step = spawn.FrameSeconds * spawn.ScrollSpeed;
        var before = Owner.WorldPosition.Y;
        Owner.LocalY -= step;
        // However far one frame carries it, the lose wall sees the whole way.
        ColliderNode!.Travel.Y += Owner.WorldPosition.Y - before;
        if (!isLongRun) return;

        var progress = sprNodeLong_Touch!;
        progress.Height += step;
        var spark = ParTouchLong!;
        spark.SetActive(true);
        spark.LocalPosition = new Vector3(spark.LocalX, progress.Height - 30, -1);
        if (progress.Height >= sprNodeLong!.Height + 250)
        {
            progress.Height = 250;
            progress.Owner.SetActive(false);
            isLongRun = false;
            KeysoundManager.instance?.TileUp(this);
        }
    }

    public override void OnTriggerExit(BoxCollider2D other)
    {
        if (other.Tag != WallTag) return;
        if (!isTouchDown) Slipped();
        if (idPool == 999) Owner.SetActive(false);
        else SpawnNode.instance?.SpawnNodeNext(idPool);
    }

    /// <summary>Left the field untouched: the run is lost, and a main tile's note is owed to the count should a continue follow.</summary>
    private void Slipped()
    {
        if (idPool != 999 && SpawnNode.instance != null) SpawnNode.instance.iNotesSlipped++;
        if (PlayController.instance is { isDetectedContinues: false }) TapFeedback.instance?.Missed(Owner.LocalX, (PlayField.WallTop + PlayField.WallBottom) / 2);
        PlayController.instance?.TapLoseOrNotTap();
    }

    public void TouchDownNode(float yMouse)
    {
        if (isTouchDown) return;
        isTouchDown = true;
        if (type == 1)
        {
            isLongRun = true;
            var progress = sprNodeLong_Touch!;
            progress.Owner.SetActive(true);
            var h = yMouse - Owner.WorldPosition.Y + 250;
            progress.Height = h;
            var burst = sprTouchDone!;
            burst.Owner.SetActive(true);
            burst.Owner.LocalPosition = new Vector3(0, h - 250, 0);
            Tweens.Scale(burst.Owner, 6f, 0.3f).SetEase(Ease.OutCirc);
            Tweens.ColorTo(burst, BurstTint, 0.3f);
            Tweens.Fade(burst, 0f, 0.3f).SetEase(Ease.Linear).OnComplete(_burstDone!);
        }
        else
        {
            LightNode!.SetActive(false);
            sprNodeDefault!.Alpha = 0.25f;
        }

        var result = Judge(Owner.LocalY);
        KeysoundManager.instance?.TileDown(this);
        TapFeedback.instance?.Judged(Owner.LocalX, Owner.LocalY, result);
        ResultTap.instance?.ShakeResult(result);
        if (idPool != 999) ResultTap.instance?.CheckStar();
    }

    /// <summary>Judgement by the tile's height at the touch (see <see cref="Judgement.Bands"/>).</summary>
    public static int Judge(float y) => Judgement.Of(y);

    private void ResetBurst()
    {
        var burst = sprTouchDone!;
        burst.Owner.LocalScale = Vector3.One;
        burst.Color = Color.White;
        burst.Owner.SetActive(false);
    }

    public void TouchUpNode()
    {
        if (type != 1) return;
        // A long tile let go before its end stops its note; one held to the end stopped it already.
        if (isLongRun) KeysoundManager.instance?.TileUp(this);
        isLongRun = false;
        ParTouchLong!.SetActive(false);
    }

    public void NodeStart_Click()
    {
        isTouchDown = true;
        sprNodeDefault!.Alpha = 0.25f;
        ResultTap.instance?.CheckStar();
        LightNode!.SetActive(false);
    }

    public void CheckNodeContinues()
    {
        // A tile off the field holds no note: a missed one put away at the end of the chart is
        // already owed to the count as slipped, and must not be counted twice.
        if (!Owner.ActiveSelf || Owner.LocalY > 890f) return;
        if (idPool == 999)
        {
            Owner.SetActive(false);
            return;
        }
        sprNodeDefault!.Alpha = 0f;
        LightNode!.SetActive(false);
        if (type == 1) sprNodeLong!.Owner.SetActive(false);
        if (!isTouchDown)
        {
            isTouchDown = true;
            ResultTap.instance?.CheckStar();
        }
    }
}
