/*
 * Draws the emitters that Collect gathered for the current layer mask, as the last step inside
 * each camera's 3D view. The dot texture is made on the first draw that has an emitter and reused
 * by later ones. DisposeParticles unloads it.
 */
using Raylib_cs;

namespace Tarvo.Engine.Raylib;

internal sealed unsafe partial class SceneRenderer
{
    private readonly List<ParticleEmitter> emitters = [];
    private Texture2D dot;
    private bool hasDot;

    /// <summary>Particles as unlit camera-facing quads of a soft round dot, blended over the solid
    /// scene without writing depth (so overlapping particles do not cut each other).</summary>
    private void DrawParticles(Camera3D view)
    {
        if (emitters.Count == 0)
        {
            return;
        }

        if (!hasDot)
        {
            var image = Rl.GenImageGradientRadial(32, 32, 0.35f, Raylib_cs.Color.White, Raylib_cs.Color.Blank);
            dot = Rl.LoadTextureFromImage(image);
            Rl.UnloadImage(image);
            Rl.SetTextureFilter(dot, TextureFilter.Bilinear);
            hasDot = true;
        }

        // Depth state applies when Raylib's batch is flushed, not when quads are queued, so
        // earlier work goes out first.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (int e = 0; e < emitters.Count; e++)
        {
            var particles = emitters[e].Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                Rl.DrawBillboard(view, dot, p.Position, p.Size, p.Color.ToRaylib());
            }
        }

        // Flush the queued billboards while depth writes are still off; later draws need them on
        // again.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private void DisposeParticles()
    {
        if (hasDot)
        {
            Rl.UnloadTexture(dot);
            hasDot = false;
        }
    }
}
