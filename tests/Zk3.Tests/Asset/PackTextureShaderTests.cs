/*
 * Looks up the two shaders used to copy textures into the atlas and checks that both overwrite the
 * target and that the rotation variant turns its source.
 */
using Orix.Engine;

namespace Pelnor.Zk3.Tests.Assets;

public sealed class PackTextureShaderTests
{
    [Theory]
    [InlineData("Pelnor/Texture Pack", false)]
    [InlineData("Pelnor/Texture Pack (Rotation)", true)]
    public void The_framework_brings_its_atlas_copy_shaders(string name, bool turned)
    {
        var shader = Shader.Find(name);
        Assert.True(shader != null, name + " is not registered");
        Assert.Equal(BlendMode.Copy, shader.blendMode);
        Assert.Equal(turned, shader.quarterTurn);
    }
}
