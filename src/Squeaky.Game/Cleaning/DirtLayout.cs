using System.Numerics;
using Squeaky.Platform.Painting;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.Scene;

/// <summary>
/// Lays a level's dirt over its model: the level's main kind everywhere, then its second kind in the level's
/// pattern over the level's share of the surface. The same level always lays the same dirt.
/// </summary>
public static class DirtLayout
{
    public static void Apply(PaintableModel model, LevelDefinition level, int seed)
    {
        ArgumentNullException.ThrowIfNull(model);
        ArgumentNullException.ThrowIfNull(level);
        model.LayKinds((int)level.dirt, (int)level.spots, level.coverage, Score(model, level, seed));
    }

    /// <summary>
    /// Starts working out on a worker thread, once the template's texel map is built, the dirt that
    /// <see cref="Apply"/> lays on a copy of <paramref name="template"/>.
    /// </summary>
    public static Ahead PlanAhead(PaintableModel template, LevelDefinition level, int seed)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(level);
        var score = Score(template, level, seed);
        var (dirt, spots, coverage) = ((int)level.dirt, (int)level.spots, level.coverage);
        var kinds = template.MapAhead().ContinueWith(map => DirtMask.PlanKinds(map.GetAwaiter().GetResult(), dirt, spots, coverage, score),
            CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        return new Ahead(level, seed, kinds);
    }

    /// <summary>Dirt worked out ahead for a level entry as it was when the work began.</summary>
    public sealed class Ahead
    {
        private readonly LevelDefinition _level;
        private readonly (int Seed, SceneObject? Model, DirtKind Dirt, DirtKind Spots, float Coverage, DirtPattern Pattern) _asPlanned;
        private readonly Task<DirtKindPlan> _kinds;

        internal Ahead(LevelDefinition level, int seed, Task<DirtKindPlan> kinds)
        {
            _level = level;
            _asPlanned = (seed, level.model, level.dirt, level.spots, level.coverage, level.pattern);
            _kinds = kinds;
        }

        /// <summary>
        /// Lays the planned dirt on the model when it is what <see cref="Apply"/> would lay now (the same entry,
        /// unchanged, and the model's own texel map), waiting for the plan if need be; otherwise lays it as
        /// <see cref="Apply"/> does.
        /// </summary>
        public void ApplyTo(PaintableModel model, LevelDefinition level, int seed)
        {
            ArgumentNullException.ThrowIfNull(model);
            ArgumentNullException.ThrowIfNull(level);
            if (ReferenceEquals(level, _level) && _asPlanned == (seed, level.model, level.dirt, level.spots, level.coverage, level.pattern) &&
                _kinds.GetAwaiter().GetResult() is var plan && ReferenceEquals(plan.Map, model.Mask.Map))
                model.LayKinds(plan);
            else Apply(model, level, seed);
        }
    }

    // Where the second kind goes first; the model's own mesh sets the scale, so a template and its copies agree.
    private static Func<Vector3, float> Score(PaintableModel model, LevelDefinition level, int seed)
    {
        var bounds = model.GetComponent<MeshFilter>()?.mesh?.Bounds;
        var centre = bounds?.Center ?? Vector3.Zero;
        var extents = bounds is { } b ? (b.Max - b.Min) * 0.5f : Vector3.One;
        var reach = MathF.Max(1e-4f, MathF.Max(extents.X, MathF.Max(extents.Y, extents.Z)));
        return level.pattern switch
        {
            // Blobs a quarter of the model across.
            DirtPattern.Blotches => p => Noise(Local(p) * 2.6f, seed),
            // Long runs down the model: the noise barely changes along its height.
            DirtPattern.Streaks => p => Noise(Local(p) * new Vector3(5f, 0.5f, 5f), seed),
            // Highest at the bottom, with a ragged edge.
            _ => p => -Local(p).Y + 0.25f * Noise(Local(p) * 3f, seed),
        };

        Vector3 Local(Vector3 p) => (p - centre) / reach;
    }

    /// <summary>Smooth value noise in [-1, 1] over a unit lattice, from a seed.</summary>
    private static float Noise(Vector3 p, int seed)
    {
        var cell = new Vector3(MathF.Floor(p.X), MathF.Floor(p.Y), MathF.Floor(p.Z));
        var f = p - cell;
        var u = f * f * (new Vector3(3f) - 2f * f);
        int x = (int)cell.X, y = (int)cell.Y, z = (int)cell.Z;
        float Corner(int dx, int dy, int dz) => Hash(x + dx, y + dy, z + dz, seed);
        var x00 = float.Lerp(Corner(0, 0, 0), Corner(1, 0, 0), u.X);
        var x10 = float.Lerp(Corner(0, 1, 0), Corner(1, 1, 0), u.X);
        var x01 = float.Lerp(Corner(0, 0, 1), Corner(1, 0, 1), u.X);
        var x11 = float.Lerp(Corner(0, 1, 1), Corner(1, 1, 1), u.X);
        return float.Lerp(float.Lerp(x00, x10, u.Y), float.Lerp(x01, x11, u.Y), u.Z);
    }

    private static float Hash(int x, int y, int z, int seed)
    {
        var h = (uint)(x * 374761393 + y * 668265263 + z * 1274126177 + seed * 1442695041);
        h = (h ^ (h >> 13)) * 1274126177;
        h ^= h >> 16;
        return h / (float)uint.MaxValue * 2f - 1f;
    }
}
