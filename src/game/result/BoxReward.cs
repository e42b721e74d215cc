using System.Numerics;
using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// The end screen's reward box: pulses while offered, asks for a rewarded ad when pressed,
/// and once the ad's reward is earned opens with its lights and message and pays 100 gold.
/// Lives on the box's own object, which it hides after use.
/// </summary>
public class BoxReward : Component
{
    public static BoxReward? instance;

    public ViewObject? LightBox;
    public ViewObject? BackBox;
    public ViewObject? BoxButton;
    public ViewObject? MessReward;
    public Image? BoxUp;
    public Image? BoxAds;
    public Image? BoxDown;
    public Image? Light1, Light2;

    /// <summary>Gold one opened box pays.</summary>
    public const int RewardGold = 100;

    // Once the reward is earned the opening runs to its end: nothing may cut it short before
    // the gold is paid, and a showing pays at most once.
    private bool isOpening;
    private bool isPaid;
    private Action? _step2, _step3, _step4, _step5, _lightsOut, _done;

    protected override void Awake()
    {
        instance ??= this;
        _step2 = Step2;
        _step3 = Step3;
        _step4 = Step4;
        _step5 = Step5;
        _lightsOut = LightsOut;
        _done = ResetBoxReward;
    }

    public void ShowBoxReward()
    {
        isPaid = false;
        var box = BoxButton!;
        box.SetActive(true);
        // With reduced motion the box waits still; its ad badge says it can be pressed.
        if (!ComfortSettings.ReducedMotion) Tweens.Scale(box, 1.075f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        Tweens.Fade(BoxUp!, 1f, 0.25f);
        Tweens.Fade(BoxDown!, 1f, 0.25f);
        Tweens.Fade(BoxAds!, 1f, 0.25f);
        Event("offered");
    }

    public void ButtonRewardEndGame_Click()
    {
        if (isOpening || isPaid) return;
        Tweens.Kill(BoxButton!);
        SfxManager.instance?.SFXClick();
        Event("pressed");
        ADSMANAGER.instance?.ShowReward_BoxEG();
    }

    public void AdsDone_RewardEndGame()
    {
        // A watched ad always pays, even if the box was hidden meanwhile; but only once.
        if (isOpening || isPaid) return;
        isOpening = true;
        var box = BoxButton!;
        Tweens.Kill(box);
        BackBox!.SetActive(true);
        SfxManager.instance?.SFXBoxReward();
        if (ComfortSettings.ReducedMotion)
        {
            // No shaking and squashing: the lid lifts after the same pause and the lights fade in.
            Tweens.Scale(box, 1f, 0.3f).SetEase(Ease.Linear).OnComplete(_step3!);
            return;
        }
        Tweens.Scale(box, 1.25f, 0.24f).SetEase(Ease.Linear).SetLoops(4, LoopType.Yoyo).OnComplete(_step2!);
    }

    private void Step2()
    {
        Tweens.ScaleY(BoxButton!, 0.8f, 0.2f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnComplete(_step3!);
    }

    private void Step3()
    {
        LightBox!.SetActive(true);
        if (ComfortSettings.ReducedMotion)
        {
            Light1!.Alpha = 0f;
            Light2!.Alpha = 0f;
            Tweens.Fade(Light1, 0.6f, 0.3f).SetEase(Ease.Linear);
            Tweens.Fade(Light2, 0.6f, 0.3f).SetEase(Ease.Linear);
        }
        Tweens.MoveY(BoxUp!.Owner, 100f, 0.35f).SetEase(Ease.Linear);
        Tweens.Fade(BoxUp, 0f, 0.5f).SetEase(Ease.Linear);
        Tweens.Fade(BoxAds!, 0f, 0.5f).SetEase(Ease.Linear).OnComplete(_step4!);
        Event("opened");
    }

    private void Step4()
    {
        var message = MessReward!;
        message.SetActive(true);
        if (ComfortSettings.ReducedMotion)
        {
            // In place and faded in rather than slid across the screen.
            message.LocalX = 0f;
            FadeMessage(0f, 0f);
            FadeMessage(1f, 0.2f, 0.25f).OnComplete(_step5!);
            return;
        }
        Tweens.MoveX(message, 0f, 0.25f).SetEase(Ease.Linear).SetDelay(0.25f).OnComplete(_step5!);
    }

    /// <summary>Fades every picture and label of the message; returns the last fade, for its completion step.</summary>
    private Tween FadeMessage(float alpha, float seconds, float delay = 0f)
    {
        Tween last = default;
        foreach (var part in MessReward!.Children)
            if (part.GetComponent<Graphic>() is { } graphic)
            {
                Tweens.Kill(graphic);
                if (seconds <= 0) graphic.Alpha = alpha;
                else last = Tweens.Fade(graphic, alpha, seconds).SetEase(Ease.Linear).SetDelay(delay);
            }
        return last;
    }

    private void Step5()
    {
        isPaid = true;
        EndgameManager.instance?.RewardBoxNow();
        Host.Events.Event("box").Field("state", "paid").Field("gold", DataManager.instance?.Get_Money_Gold() ?? 0).End();
        if (ComfortSettings.ReducedMotion)
        {
            FadeMessage(0f, 0.35f, 1.5f).OnStart(_lightsOut!).OnComplete(_done!);
            return;
        }
        Tweens.MoveX(MessReward!, -720f, 0.35f).SetEase(Ease.Linear).SetDelay(1.5f).OnStart(_lightsOut!).OnComplete(_done!);
    }

    private void LightsOut()
    {
        Tweens.Fade(Light1!, 0f, 0.35f).SetEase(Ease.Linear);
        Tweens.Fade(Light2!, 0f, 0.35f).SetEase(Ease.Linear);
        Tweens.Fade(BoxDown!, 0f, 0.35f).SetEase(Ease.Linear);
    }

    public void ResetBoxReward()
    {
        isOpening = false;
        var box = BoxButton!;
        Tweens.Kill(box);
        box.LocalScale = Vector3.One;
        MessReward!.SetActive(false);
        // A faded message (reduced motion) waits where a slid one would, at full strength.
        if (ComfortSettings.ReducedMotion) MessReward.LocalX = -720f;
        FadeMessage(1f, 0f);
        LightBox!.SetActive(false);
        BoxUp!.Owner.LocalY = 0f;
        BackBox!.SetActive(false);
        // The lights' fade ends in this same frame and would write its 0 over the reset.
        Tweens.Kill(Light1!);
        Tweens.Kill(Light2!);
        Light1!.Alpha = 1f;
        Light2!.Alpha = 1f;
        box.SetActive(false);
        Owner.SetActive(false);
    }

    public void ResetBox_Lock()
    {
        // An opening box finishes on its own, hidden, and pays; only an unopened one is locked away.
        if (!isOpening)
        {
            var box = BoxButton!;
            Tweens.Kill(box);
            box.LocalScale = Vector3.One;
            // A fade-in still running (the screen left as the box appeared) would bring them back.
            Tweens.Kill(BoxUp!);
            Tweens.Kill(BoxDown!);
            Tweens.Kill(BoxAds!);
            BoxUp!.Alpha = 0f;
            BoxDown!.Alpha = 0f;
            BoxAds!.Alpha = 0f;
            box.SetActive(false);
        }
        Owner.SetActive(false);
    }

    private void Event(string state) => Host.Events.Event("box").Field("state", state).End();
}
