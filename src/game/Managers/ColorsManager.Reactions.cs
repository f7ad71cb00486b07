using System.Collections;
using Chordway.Engine;
using Chordway.Engine.Splines;
using Scripts.Game.Helpers;

namespace Scripts.Game.Managers
{
    /// <summary>
    /// The colour reactions: a colour index applied to an object, the trail, an effect and the road, and the two light
    /// pulses a collected ball sets off, one on the road and one on the stars backdrop.
    /// </summary>
    public sealed partial class ColorsManager
    {
        /// <summary>Road material property: glow strength.</summary>
        public const string IntensityProperty = "Intensity";

        /// <summary>Road material property: warp pattern tiling (non-zero only during a pulse).</summary>
        public const string WarpTilingProperty = "WarpTiling";

        /// <summary>Road material property: width of the lane lines.</summary>
        public const string LineWidthProperty = "LineWidth";

        /// <summary>Road material property: position of the left line across the road.</summary>
        public const string LeftLineOffsetProperty = "LeftLineOffset";

        /// <summary>Road material property: position of the right line across the road.</summary>
        public const string RightLineOffsetProperty = "RightLineOffset";

        /// <summary>Road and finish-line material property: surface colour.</summary>
        public const string MainColorProperty = "MainColor";

        /// <summary>Resting values of the road's animated properties.</summary>
        public const float RestingWarpTiling = 0f, RestingLineWidth = 0.01f, RestingLeftLineOffset = 0.49f, RestingRightLineOffset = 0.01f;

        /// <summary>How far a road pulse may raise the glow above rest.</summary>
        public const float RoadPulseHeadroom = 0.5f;

        /// <summary>Warp tiling during a pulse: base plus curve share.</summary>
        public const float PulseWarpBase = 3f, PulseWarpScale = 3f;

        /// <summary>How far the lane lines move during a pulse at curve value 1.</summary>
        public const float PulseLeftLineShift = 0.025f, PulseRightLineShift = 0.034f;

        /// <summary>How much a stars pulse raises "Intensity" at curve value 1.</summary>
        public const float StarsPulseScale = 10f;

        /// <summary>Resting "Intensity" of the stars material.</summary>
        public const float StarsRestingIntensity = 1f;

        /// <summary>Shape of both pulses over the elapsed fraction 0…1.</summary>
        public AnimationCurve roadShakeIntensity = new(new Keyframe(0f, 0f, 8f, 8f), new Keyframe(0.15f, 1f), new Keyframe(1f, 0f));

        /// <summary>The road surface (a shared material).</summary>
        public Material? roadMaterial;

        /// <summary>The finish line (a shared material).</summary>
        public Material? finishLineMaterial;

        private LevelDataManager? _levelData;

        private static ColorsManager? _current;
        private static World? _currentWorld;

        /// <summary>The colours manager of the loaded game scene (none outside a level), for the objects that wear a colour.</summary>
        internal static ColorsManager? Current => _currentWorld == World.Current && _current is { IsDestroyed: false } ? _current : null;

        partial void AwakeReactions()
        {
            _current = this;
            _currentWorld = World.Current;
        }

        // Reused by every recolouring: pooled balls and fences are recoloured each time they come out.
        private readonly List<MeshRenderer> _renderers = new();

        /// <summary>The ball material of <paramref name="materialIndex"/> on the mesh renderers of <paramref name="item"/> and its look, and its colour's symbol.</summary>
        public void SetMaterialToBall(GameObject item, int materialIndex)
        {
            var material = ballsMaterials[materialIndex];
            // A ball is drawn by its own renderer or by the look it carries as a child.
            item.GetComponentsInChildren(_renderers, includeInactive: true);
            foreach (var renderer in _renderers) renderer.SharedMaterial = material;
            _renderers.Clear();
            WearBallSymbol(item, materialIndex);
        }

        /// <summary>The fence material of <paramref name="materialIndex"/> on the mesh renderers of <paramref name="item"/> and its parts, and its colour's symbols.</summary>
        public void SetMaterialToFence(GameObject item, int materialIndex)
        {
            var material = fenceMaterials[materialIndex];
            // A fence is drawn by its own renderer or by the parts it is built of.
            item.GetComponentsInChildren(_renderers, includeInactive: true);
            foreach (var renderer in _renderers) renderer.SharedMaterial = material;
            _renderers.Clear();
            WearFenceSymbols(item, materialIndex);
        }

        /// <summary>The trail colour of <paramref name="colorIndex"/>, fading to clear towards the tail.</summary>
        public void SetTrailRendererColor(CurveLine line, int colorIndex)
        {
            var color = trailColors[colorIndex];
            line.StartColor = color;
            line.EndColor = color.WithAlpha(0f);
        }

        /// <summary>The collect-effect colour of <paramref name="colorIndex"/> as the start colour of an effect.</summary>
        public void SetParticleSystemColor(ParticleSystem particles, int colorIndex)
        {
            var color = particleColors[colorIndex];
            particles.startColor = color;
        }

        /// <summary>The road colour of <paramref name="colorIndex"/> on the road and then the finish line.</summary>
        public void SetColorToRoad(int colorIndex)
        {
            var color = roadColors[colorIndex];
            roadMaterial?.SetColor(MainColorProperty, color);
            finishLineMaterial?.SetColor(MainColorProperty, color);
        }

        /// <summary>Puts the road's animated properties back at rest.</summary>
        public void ResetRoadMeterials()
        {
            if (roadMaterial is null) return;
            roadMaterial.SetFloat(IntensityProperty, _initialRoadIntensity);
            roadMaterial.SetFloat(WarpTilingProperty, RestingWarpTiling);
            roadMaterial.SetFloat(LineWidthProperty, RestingLineWidth);
            roadMaterial.SetFloat(LeftLineOffsetProperty, RestingLeftLineOffset);
            roadMaterial.SetFloat(RightLineOffsetProperty, RestingRightLineOffset);
        }

        /// <summary>
        /// A road pulse over one beat: the glow follows <see cref="roadShakeIntensity"/> on top of what an interrupted
        /// earlier pulse left (that excess dies away), kept within rest and rest + 0.5; the lines widen apart and a warp
        /// pattern shows. Ends at rest.
        /// </summary>
        public IEnumerator ShakeRoadIntensity()
        {
            var time = 0f;
            var duration = SegmentDuration();
            var r = _initialRoadIntensity;
            var offset = roadMaterial is null ? 0f : roadMaterial.GetFloat(IntensityProperty) - r;
            while (time < duration)
            {
                var t = time / duration;
                var c = roadShakeIntensity.Evaluate(t);
                if (roadMaterial is not null)
                {
                    roadMaterial.SetFloat(IntensityProperty, Math.Clamp(offset + r + c, r, r + RoadPulseHeadroom));
                    roadMaterial.SetFloat(WarpTilingProperty, PulseWarpBase + PulseWarpScale * c);
                    roadMaterial.SetFloat(LeftLineOffsetProperty, RestingLeftLineOffset - PulseLeftLineShift * c);
                    roadMaterial.SetFloat(RightLineOffsetProperty, RestingRightLineOffset + PulseRightLineShift * c);
                }
                offset *= 1f - t;
                time += Time.DeltaTime;
                yield return null;
            }
            ResetRoadMeterials();
        }

        /// <summary>A glow pulse on <paramref name="material"/> over one beat, on top of its glow at the start; ends at 1.</summary>
        public IEnumerator ShakeIntensity(Material material)
        {
            var time = 0f;
            var duration = SegmentDuration();
            var initialIntensity = material.GetFloat(IntensityProperty);
            while (time < duration)
            {
                material.SetFloat(IntensityProperty, initialIntensity + StarsPulseScale * roadShakeIntensity.Evaluate(time / duration));
                time += Time.DeltaTime;
                yield return null;
            }
            material.SetFloat(IntensityProperty, StarsRestingIntensity);
        }

        protected override void OnDestroy()
        {
            ResetRoadMeterials();
            if (_current == this) _current = null;
        }

        private float SegmentDuration()
        {
            _levelData ??= ManagersGame.Get<LevelDataManager>();
            return _levelData?.SegmentDuration ?? 0f;
        }
    }
}

namespace Scripts.Game.Controllers.BallsBox
{
    public sealed partial class BallController
    {
        // A collectible ball that is drawn wears the ball material of its colour (a level without looks has none).
        partial void ApplyMaterial(int materialIndex)
        {
            var colors = Scripts.Game.Managers.ColorsManager.Current;
            if (colors is null || colors.ballsMaterials.Count == 0) return;
            colors.SetMaterialToBall(GameObject, materialIndex);
        }
    }
}

namespace Scripts.Game.Controllers.FenceBox
{
    public sealed partial class FenceController
    {
        // A fence that is drawn wears the fence material of the colour it gives the ball (a level without looks has none).
        partial void ApplyMaterial(int materialIndex)
        {
            var colors = Scripts.Game.Managers.ColorsManager.Current;
            if (colors is null || colors.fenceMaterials.Count == 0) return;
            colors.SetMaterialToFence(GameObject, materialIndex);
        }
    }
}
