using LastLine.Engine.Animation;
using LastLine.Engine.Audio;
using LastLine.Engine.Effects;
using LastLine.Engine.FloatingText;
using LastLine.Engine.Physics;
using LastLine.Engine.Rendering;
using LastLine.Engine.UI;

namespace LastLine.Engine.Templates;

/// <summary>
/// The engine's component types, registered for templates before the first look-up. A new component class of
/// the engine is added here (a test fails for one that is not).
/// </summary>
internal static class EngineComponentTypes
{
    public static void RegisterAll()
    {
        // animation and effects
        ComponentRegistry.Register<SkeletonAnimator>();
        ComponentRegistry.Register<SpriteAnimator>();
        ComponentRegistry.Register<ParticleEmitter>();
        ComponentRegistry.Register<Trail>();
        ComponentRegistry.Register<FloatingTextLayer>();
        // sound
        ComponentRegistry.Register<AudioSource>();
        // physics
        ComponentRegistry.Register<BoxShape>();
        ComponentRegistry.Register<CircleShape>();
        ComponentRegistry.Register<PhysicsBody>();
        // world drawing
        ComponentRegistry.Register<Camera>();
        ComponentRegistry.Register<SpriteRenderer>();
        ComponentRegistry.Register<TextRenderer>();
        // interface
        ComponentRegistry.Register<UiRect>();
        ComponentRegistry.Register<UiCanvas>();
        ComponentRegistry.Register<UiCanvasGroup>();
        ComponentRegistry.Register<UiClip>();
        ComponentRegistry.Register<UiImage>();
        ComponentRegistry.Register<UiText>();
        ComponentRegistry.Register<UiButton>();
        ComponentRegistry.Register<UiToggle>();
        ComponentRegistry.Register<UiSlider>();
        ComponentRegistry.Register<UiScrollView>();
        ComponentRegistry.Register<UiHorizontalLayout>();
        ComponentRegistry.Register<UiVerticalLayout>();
        ComponentRegistry.Register<UiGridLayout>();
        ComponentRegistry.Register<UiLayoutElement>();
        ComponentRegistry.Register<UiContentFitter>();
        ComponentRegistry.Register<WorldHitArea>();
    }
}
