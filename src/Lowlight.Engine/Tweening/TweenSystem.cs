using System.Numerics;
using Lowlight.Engine.Maths;
using Lowlight.Engine.Rendering;
using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Tweening;

/// <summary>Tweens of one scene; they run on real time, so they go on while the time scale is 0.</summary>
public sealed class TweenSystem
{
    enum Kind { MoveLocal, FadeAlpha }

    sealed class Tween
    {
        public required SceneObject Target;
        public required Kind Kind;
        public required Vector3 From;
        public required Vector3 To;
        public required float Seconds;
        public required Ease Ease;
        /// <summary>Real time at the start; elapsed time is read from the clock's double-precision real time, so it does not drift.</summary>
        public required double StartRealSeconds;
    }

    readonly List<Tween> tweens = new();

    internal TweenSystem(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    public int Count => tweens.Count;

    /// <summary>
    /// Moves the object to <paramref name="localPosition"/> (in its parent's space) over <paramref name="seconds"/> of
    /// real time. A new move of the same object replaces the one under way.
    /// </summary>
    public void MoveLocal(SceneObject target, Vector3 localPosition, float seconds, Ease ease = Ease.Linear) =>
        Start(target, Kind.MoveLocal, target.Transform.LocalPosition, localPosition, seconds, ease);

    /// <summary>Fades the alpha of the object's <see cref="ScreenTexture"/> or <see cref="UiText"/> to <paramref name="alpha"/>.</summary>
    public void FadeAlpha(SceneObject target, float alpha, float seconds, Ease ease = Ease.Linear)
    {
        var from = AlphaOf(target) ?? throw new InvalidOperationException($"'{target.Name}' has no screen texture or UI text to fade");
        Start(target, Kind.FadeAlpha, new Vector3(from, 0f, 0f), new Vector3(MathUtil.Clamp01(alpha), 0f, 0f), seconds, ease);
    }

    /// <summary>Whether a tween of the object is under way.</summary>
    public bool IsTweening(SceneObject target)
    {
        foreach (var t in tweens)
            if (t.Target == target) return true;
        return false;
    }

    /// <summary>Drops the object's tweens where they stand.</summary>
    public void Cancel(SceneObject target) => tweens.RemoveAll(t => t.Target == target);

    void Start(SceneObject target, Kind kind, Vector3 from, Vector3 to, float seconds, Ease ease)
    {
        tweens.RemoveAll(t => t.Target == target && t.Kind == kind);
        var tween = new Tween
        {
            Target = target, Kind = kind, From = from, To = to, Seconds = MathF.Max(0f, seconds), Ease = ease,
            StartRealSeconds = Scene.Host.Clock.RealTimeSeconds,
        };
        tweens.Add(tween);
        if (tween.Seconds == 0f) Finish(tween);
    }

    /// <summary>The scene is being left: tweens of objects that move on into the next scene go on there.</summary>
    internal void Unload(TweenSystem next)
    {
        foreach (var t in tweens)
            if (!t.Target.IsDestroyed) next.tweens.Add(t);
        tweens.Clear();
    }

    /// <summary>Brings every tween to where it should be at the clock's real time (the frame's length is not needed).</summary>
    internal void Step(float realSeconds)
    {
        var now = Scene.Host.Clock.RealTimeSeconds;
        for (var i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.Target.IsDestroyed) { tweens.RemoveAt(i--); continue; }
            var elapsed = (float)(now - t.StartRealSeconds);
            if (elapsed >= t.Seconds - 1e-6f)
            {
                Apply(t, 1f);
                tweens.RemoveAt(i--);
            }
            else Apply(t, Easing.Apply(t.Ease, elapsed / t.Seconds));
        }
    }

    void Finish(Tween t)
    {
        Apply(t, 1f);
        tweens.Remove(t);
    }

    static void Apply(Tween t, float fraction)
    {
        var value = fraction >= 1f ? t.To : t.From + (t.To - t.From) * fraction;
        if (t.Kind == Kind.MoveLocal) t.Target.Transform.LocalPosition = value;
        else SetAlpha(t.Target, value.X);
    }

    static float? AlphaOf(SceneObject target) =>
        target.GetComponent<UiText>()?.Alpha ?? target.GetComponent<ScreenTexture>()?.Alpha;

    static void SetAlpha(SceneObject target, float alpha)
    {
        if (target.GetComponent<UiText>() is { } text) text.Alpha = alpha;
        if (target.GetComponent<ScreenTexture>() is { } texture) texture.Alpha = alpha;
    }
}
