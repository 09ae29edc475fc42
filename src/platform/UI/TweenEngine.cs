using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;

namespace Plantas.Platform.UI;

/// <summary>
/// Runs the tweens of one engine. Added to the engine by the first tween started. Tweens advance at
/// frame start on scaled time (a time scale of 0 holds them), so a tween started during a frame
/// takes its first step in the next one. The start value is taken when the delay has passed. A tween
/// stops where it is when its object is deactivated or destroyed, and a new tween of the same
/// property of the same target replaces the running one. Records are pooled: a running tween costs
/// no allocation per frame.
/// </summary>
public sealed class TweenEngine : IEngineModule
{
    internal enum Kind : byte { AnchoredPosition, LocalScale }

    internal struct Record
    {
        public Kind Kind;
        public RectTransform? Rect;
        public Transform? Target;
        public Vector3 From, To;
        public float Duration, Delay, Elapsed;
        public Ease Ease;
        public int Generation;
        public bool Live, Began;
    }

    /// <summary>Ease of a tween whose ease was never set.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    readonly Engine _engine;
    Record[] _records = new Record[32];
    readonly Stack<int> _free = new();
    int _used;

    TweenEngine(Engine engine) => _engine = engine;

    public static TweenEngine Of(Engine engine) => engine.GetOrAddModule(e => new TweenEngine(e));

    /// <summary>Number of tweens running.</summary>
    public int RunningCount { get; private set; }

    internal TweenHandle Start(Kind kind, RectTransform? rect, Transform target, Vector3 to, float duration)
    {
        for (int i = 0; i < _used; i++)
        {
            ref var r = ref _records[i];
            if (r.Live && r.Kind == kind && r.Target == target) Free(i);
        }
        int index;
        if (_free.Count > 0) index = _free.Pop();
        else
        {
            if (_used == _records.Length) Array.Resize(ref _records, _records.Length * 2);
            index = _used++;
        }
        ref var rec = ref _records[index];
        int gen = rec.Generation + 1;
        rec = new Record
        {
            Kind = kind, Rect = rect, Target = target, To = to,
            Duration = float.IsNaN(duration) ? 0 : Math.Max(duration, 0),
            Ease = DefaultEase, Generation = gen, Live = true,
        };
        RunningCount++;
        return new TweenHandle(this, index, gen);
    }

    internal bool IsLive(int index, int gen) => index < _used && _records[index].Live && _records[index].Generation == gen;

    internal void SetDelay(int index, int gen, float delay)
    {
        if (IsLive(index, gen)) _records[index].Delay = float.IsNaN(delay) ? 0 : Math.Max(delay, 0);
    }

    internal void SetEase(int index, int gen, Ease ease)
    {
        if (IsLive(index, gen)) _records[index].Ease = ease;
    }

    internal void Stop(int index, int gen)
    {
        if (IsLive(index, gen)) Free(index);
    }

    void Free(int index)
    {
        ref var r = ref _records[index];
        r.Live = false;
        r.Rect = null;
        r.Target = null;
        _free.Push(index);
        RunningCount--;
    }

    void IEngineModule.FrameStart()
    {
        if (RunningCount == 0) return;
        float dt = _engine.Time.DeltaTime;
        for (int i = 0; i < _used; i++)
        {
            ref var r = ref _records[i];
            if (r.Live) Advance(ref r, i, dt);
        }
    }

    void Advance(ref Record r, int index, float dt)
    {
        var obj = r.Target!.Object;
        if (obj.Destroyed || !obj.ActiveInHierarchy || (r.Rect != null && !r.Rect.IsAlive))
        {
            Free(index);
            return;
        }
        r.Elapsed += dt;
        if (r.Elapsed < r.Delay) return;
        if (!r.Began)
        {
            r.Began = true;
            r.From = Read(ref r);
        }
        float run = r.Elapsed - r.Delay;
        // A hair of slack so that a sum of equal frame times lands on the end frame.
        bool done = run >= r.Duration - 1e-5f;
        float k = done ? 1 : Eases.Evaluate(r.Ease, run / r.Duration);
        Write(ref r, done ? r.To : r.From + (r.To - r.From) * k);
        if (done) Free(index);
    }

    static Vector3 Read(ref Record r) => r.Kind == Kind.AnchoredPosition
        ? new Vector3(r.Rect!.AnchoredPosition, 0)
        : r.Target!.LocalScale;

    static void Write(ref Record r, Vector3 v)
    {
        if (r.Kind == Kind.AnchoredPosition) r.Rect!.AnchoredPosition = new Vector2(v.X, v.Y);
        else r.Target!.LocalScale = v;
    }

    void IEngineModule.SceneUnloading(Scene scene)
    {
        // Drop references into the scene going away now rather than at the next frame start.
        for (int i = 0; i < _used; i++)
        {
            ref var r = ref _records[i];
            if (r.Live && r.Target!.Object.Scene == scene) Free(i);
        }
    }
}
