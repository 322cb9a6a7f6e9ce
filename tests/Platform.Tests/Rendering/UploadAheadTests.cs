/*
 * Checks what is prepared ahead of an upload: mipmap chains packed into one byte array, largest
 * level first, and the queue that hands meshes from any thread to a renderer. The mipmap tests
 * recompute levels from the bytes before them; the queue test plays the renderer itself by setting
 * Taken and draining with TryTake.
 */
using Offroad.Platform.Rendering;
using Offroad.Platform.Tests.Support;

namespace Offroad.Platform.Tests.Rendering;

public class UploadAheadTests
{
    [Fact]
    public void Mip_levels_follow_the_image_each_texel_the_rounded_average_of_the_four_below()
    {
        // A 4x4 image whose every channel differs, so a wrong row, column or channel offset shows.
        var px = new byte[4 * 4 * 4];
        // The largest value is 63 * 3 = 189, below 251, so all 64 bytes are distinct.
        for (int i = 0; i < px.Length; i++) px[i] = (byte)(i * 3 % 251);
        var all = ProceduralTextures.WithMipmaps(px, 4, out int levels);

        Assert.Equal(3, levels);
        Assert.Equal(4 * 4 * 4 + 2 * 2 * 4 + 1 * 4, all.Length);
        Assert.Equal(px, all[..px.Length]);
        int Texel(int x, int y, int ch) => px[(y * 4 + x) * 4 + ch];
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 2; x++)
                for (int ch = 0; ch < 4; ch++)
                {
                    int sum = Texel(2 * x, 2 * y, ch) + Texel(2 * x + 1, 2 * y, ch) + Texel(2 * x, 2 * y + 1, ch) + Texel(2 * x + 1, 2 * y + 1, ch);
                    // Level 1 starts at byte 64 and is two texels wide. Adding 2 before dividing
                    // rounds halves up: the first byte comes from 0 + 12 + 48 + 60 = 120, and 122
                    // / 4 gives 30.
                    Assert.Equal((sum + 2) / 4, all[64 + (y * 2 + x) * 4 + ch]);
                }
        for (int ch = 0; ch < 4; ch++)
        {
            // The last level is averaged from the rounded bytes of level 1, not from the image
            // again.
            int sum = all[64 + ch] + all[68 + ch] + all[72 + ch] + all[76 + ch];
            Assert.Equal((sum + 2) / 4, all[80 + ch]);
        }
    }

    [Fact]
    public void Every_game_texture_gets_its_full_chain_down_to_one_texel()
    {
        foreach (var name in ProceduralTextures.Names)
        {
            var all = ProceduralTextures.WithMipmaps(ProceduralTextures.Generate(name)!, ProceduralTextures.Size, out int levels);
            Assert.Equal(7, levels); // 64, 32, 16, 8, 4, 2, 1
            Assert.Equal(4 * (4096 + 1024 + 256 + 64 + 16 + 4 + 1), all.Length);
        }
    }

    [Fact]
    public async Task Meshes_handed_over_wait_only_for_a_renderer_that_takes_them_in_order()
    {
        using var t = new TestEngine();
        var preloads = MeshPreloads.Of(t.Engine);
        var early = new MeshData("early");
        preloads.Add(early); // headless: nobody will upload it, so nothing holds it
        Assert.Equal(0, preloads.Pending);

        preloads.Taken = true;
        var a = new MeshData("a");
        var b = new MeshData("b");
        // Awaiting the worker means both meshes are queued before the first take, so the order
        // checked is a before b.
        await Task.Run(() => { preloads.Add(a); preloads.Add(b); }); // from a worker, as the splash's stage is made
        Assert.True(preloads.TryTake(out var first));
        Assert.True(preloads.TryTake(out var second));
        Assert.False(preloads.TryTake(out _));
        Assert.Same(a, first);
        Assert.Same(b, second);
    }
}
