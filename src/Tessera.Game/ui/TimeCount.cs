using System.Globalization;
using System.Numerics;
using Tessera.Engine.Animation;
using Tessera.Engine.Graphics;
using Tessera.Engine.Scene;
using Tessera.Engine.Time;
using Tessera.Game.Core;
using Tessera.Game.UI.Audio;

namespace Tessera.Game.UI;

/// <summary>The time mode's clock: seconds left, the bar, the warning sounds and the collected-seconds label.</summary>
public sealed class TimeCount : SceneSingleton<TimeCount>
{
    /// <summary>Drawn size of the full bar.</summary>
    public static readonly Vector2 BarSize = new(2.52f, 0.32f);

    public Node frame = null!;
    public TextView txtTime = null!;
    public Template addTime = null!;
    public SpriteView sprRender = null!;
    public float countTimeLeft;
    public float maxTime = Manager.TimeModeSeconds;
    public int countPlaySound;

    private RepeatingCall? tick;

    protected override void Released() => tick?.Cancel();

    /// <summary>True while the tick is scheduled.</summary>
    public bool IsRunning => tick?.IsPending == true;

    public void SetActive(bool isActive, float countTimeLeft)
    {
        frame.SetActive(isActive);
        txtTime.Text = Seconds(countTimeLeft);
        tick?.Cancel();
        if (!isActive) return;
        sprRender.SliceSize = BarSize;
        tick = Engine.Repeating.Repeat(this, StepTime, 2f, 1f);
        this.countTimeLeft = countTimeLeft;
        UpdateBar();
    }

    public void PauseTime(bool isPause)
    {
        tick?.Cancel();
        if (!isPause) tick = Engine.Repeating.Repeat(this, StepTime, 2f, 1f);
    }

    public void StepTime()
    {
        if (countTimeLeft > 0)
        {
            // A fraction left (a clock stopped between ticks) ends at 0, never below.
            countTimeLeft = Math.Max(0, countTimeLeft - 1);
            txtTime.Text = Seconds(countTimeLeft);
            UpdateBar();
            if (countTimeLeft > 10)
            {
                SoundManager.PlaySound("ReliveCountdown", 0.3f);
            }
            else if (countTimeLeft == 10)
            {
                SoundManager.PlaySound("Countdown", 0.3f);
                countPlaySound = 0;
            }
            else if (++countPlaySound == 4)
            {
                SoundManager.PlaySound("Countdown", 0.3f);
                countPlaySound = 0;
            }
            Cells.instance?.CheckAddTime();
            return;
        }
        tick?.Cancel();
        Manager? manager = Manager.instance;
        manager?.SetTxtEnd(true, false);
        Data.isPauseGame = true;
        Engine.Tweens.Delay(1f, () => Manager.instance?.GameOverFunction(), Node);
    }

    /// <summary>Shows the collected seconds rising from the bar, then adds them unless the game has ended.</summary>
    public void AddTime(int addTime)
    {
        Node label = this.addTime.Create();
        frame.AddChild(label);
        label.LocalPosition = new Vector3(1.35f, 0.05f, -0.2f);
        label.Get<TextView>()!.Text = addTime.ToString(CultureInfo.InvariantCulture);
        label.SetActive(true);
        Engine.Tweens.MoveLocalY(label, 0.52f, 0.5f).SetEase(Ease.OutBounce).OnComplete(() =>
        {
            if (!Data.isGameOver)
            {
                countTimeLeft = Math.Min(countTimeLeft + addTime, maxTime);
                txtTime.Text = Seconds(countTimeLeft);
                UpdateBar();
            }
            Node.World?.Destroy(label);
        });
    }

    private void UpdateBar()
    {
        float width = countTimeLeft / maxTime * BarSize.X;
        sprRender.SliceSize = new Vector2(width, BarSize.Y);
        // The sprite is centred on its node: shift it so the bar drains from the right, not towards the middle.
        Vector3 at = sprRender.Node.LocalPosition;
        sprRender.Node.LocalPosition = new Vector3(-(BarSize.X - width) / 2, at.Y, at.Z);
    }

    private static string Seconds(float seconds) => ((int)seconds).ToString(CultureInfo.InvariantCulture);
}
