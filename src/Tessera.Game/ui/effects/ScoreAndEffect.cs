using System.Numerics;
using Tessera.Engine.Animation;
using Tessera.Engine.Graphics;
using Tessera.Engine.Scene;

namespace Tessera.Game.UI.Effects;

/// <summary>The floating points after a clear, one label style per jewel colour, and the praise above them.</summary>
public sealed class ScoreAndEffect : SceneSingleton<ScoreAndEffect>
{
    public Node[] scores = Array.Empty<Node>();
    public TextView[] txtScores = Array.Empty<TextView>();
    public Node effect = null!;
    public TextView sprEffect = null!;

    /// <summary>Praise captions, from two lines up.</summary>
    public string[] effects = Array.Empty<string>();

    public void SetActive(int row, int typeBlockID, Vector3 po, int score)
    {
        Node label = scores[typeBlockID];
        txtScores[typeBlockID].Text = score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Engine.Tweens.Kill(label);
        if (row < 2)
        {
            label.Position = po + new Vector3(0, 0.1f, 0);
            Pop(label, 0, 1.2f);
            return;
        }
        float limit = row == 2 ? 2.52f : row == 3 ? 2.4f : 1.9f;
        var at = new Vector3(Math.Clamp(po.X, -limit, limit), po.Y, po.Z);
        Engine.Tweens.Kill(effect);
        effect.Position = at + new Vector3(0, 0.6f, 0);
        sprEffect.Text = effects[Math.Min(row - 2, effects.Length - 1)];
        Pop(effect, 0, 1.2f);
        label.Position = at;
        Pop(label, 0.4f, 1.6f);
    }

    /// <summary>Shown at scale 0, grows with a bounce after <paramref name="delay"/>, hidden again at <paramref name="hideAt"/>.</summary>
    private void Pop(Node n, float delay, float hideAt)
    {
        n.SetUniformScale(0);
        n.SetActive(true);
        // One grow per label, replayed: a label pops after every clear.
        if (grows.TryGetValue(n, out ValueTween<Vector3>? grow)) Engine.Tweens.Replay(grow.SetDelay(delay));
        else grows[n] = Engine.Tweens.Scale(n, 1f, 1f).SetEase(Ease.OutBounce).SetDelay(delay);
        Engine.Tweens.Delay(hideAt, static n =>
        {
            n.SetActive(false);
            n.SetUniformScale(0);
        }, n, n);
    }

    private readonly Dictionary<Node, ValueTween<Vector3>> grows = new();
}
