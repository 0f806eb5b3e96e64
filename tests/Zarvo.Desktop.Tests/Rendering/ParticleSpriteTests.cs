using Zarvo.Desktop.Rendering;

namespace Zarvo.Desktop.Tests.Rendering;

/// <summary>The particles' sprite is a soft disc: solid in its core, fading without a step to nothing at its rim.</summary>
public sealed class ParticleSpriteTests
{
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(ParticleSprite.Core, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(1.42f, 0f)]
    public void The_sprite_is_opaque_at_its_core_and_clear_from_its_rim_out_so_a_square_corner_never_shows(float radius, float alpha)
    {
        Assert.Equal(alpha, ParticleSprite.AlphaAt(radius), 4);
    }

    [Fact]
    public void Between_core_and_rim_it_fades_steadily_and_smoothly()
    {
        var previous = 1f;
        for (var r = ParticleSprite.Core; r <= 1f; r += 0.01f)
        {
            var a = ParticleSprite.AlphaAt(r);
            Assert.True(a <= previous, $"alpha rises at {r}");

            // No jump of more than a few percent between neighbouring pixels of a 64-pixel sprite.
            Assert.True(previous - a < 0.05f, $"a step at {r}: {previous} to {a}");
            previous = a;
        }
    }
}
