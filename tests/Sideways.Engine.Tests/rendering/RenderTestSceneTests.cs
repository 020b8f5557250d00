/*
 * Loads the render test scene without a window, runs it for 30 frames and checks its particles and
 * quads, then runs 60 more to show that the quads keep changing while the thread allocates
 * nothing.
 */
namespace Sideways.Engine.Tests.rendering;

public class RenderTestSceneTests : EngineTest
{
    [Fact]
    public void TheSceneRunsHeadlessWithItsParticlesAndQuadsAndAllocatesNothing()
    {
        int decorated = 0;
        // Kept in a variable so that the finally block removes the same delegate; decorate is
        // static and would otherwise go on calling it.
        Action count = () => decorated++;
        RenderTestScene.decorate += count;
        try
        {
            SceneManager.Register(RenderTestScene.SceneName, 1, RenderTestScene.Build);
            SceneManager.LoadScene(RenderTestScene.SceneName);
            Frames(30);
            Assert.Equal(1, decorated);

            var particles = ParticleSystem.all;
            Assert.Single(particles);
            Assert.Equal(RenderTestScene.ParticleCount, particles[0].particleCount);

            var quads = Object.FindObjectOfType<RenderTestQuads>()!.quads;
            Assert.Equal(RenderTestScene.QuadCount * 4, quads.vertexCount);
            Assert.True(quads.isDynamic);
            Assert.True(quads.Validate(out var problem), problem);
            int version = quads.version;
            var before = quads.vertices[0];

            // Measured after the first 30 frames, so one-time work such as loading and first calls
            // is not counted.
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            Frames(60);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - allocated);
            Assert.True(quads.version > version, "the quads are rewritten every frame");
            Assert.NotEqual(before, quads.vertices[0]);
            Assert.NotNull(Camera.main);
            Assert.NotNull(RenderSettings.activeSun);
        }
        finally
        {
            RenderTestScene.decorate -= count;
        }
    }
}
