/*
 * Checks that LightMapCache returns a saved bake unchanged, refuses a damaged file, and limits how
 * many files it keeps. Small makes tiny bakes whose key depends only on a seed, so a test can find
 * a saved file again by building the same bake anew. Each test works in its own temporary folder
 * and deletes it even when an assert fails.
 */
using System.Numerics;
using Wakehouse.Desktop.Rendering;
using Wakehouse.Engine.Rendering;

namespace Wakehouse.Desktop.Tests;

public sealed class LightMapCacheTests
{
    /// <summary>
    /// The page holds 4 x 2 texels of four bytes, 32 in all, filled with a pattern that shows up
    /// shifted or lost bytes. Different seeds give different keys as well as different pages.
    /// </summary>
    private static LightBake Small(byte seed)
    {
        var key = new byte[32];
        key[0] = seed;
        var page = new byte[4 * 2 * 4];
        for (int i = 0; i < page.Length; i++) page[i] = (byte)(i * 7 + seed);
        return new LightBake(key, 4, 2, [new BakedLamp(LightType.Point, new Vector3(1, 2, 3), Vector3.Zero, 5f, 0f)], [[0], []], [page]);
    }

    [Fact]
    public void A_kept_bake_is_read_back_as_it_was_written()
    {
        var folder = Directory.CreateTempSubdirectory("wakehouse-lightmaps-").FullName;
        try
        {
            var bake = Small(1);
            var cache = new LightMapCache(folder);
            cache.Save(bake);
            var read = cache.FromDisk(bake.Key);

            Assert.NotNull(read);
            Assert.Null(cache.Trouble);
            Assert.Equal(bake.Pages[0], read.Pages[0]);
            Assert.Equal(bake.Lamps, read.Lamps);
            Assert.Equal([[0], []], read.Channels);
            // A key that was never saved must give null, not the one bake that is in the folder.
            Assert.Null(cache.FromDisk(Small(2).Key));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Theory]
    [InlineData("a byte changed")]
    [InlineData("cut short")]
    [InlineData("empty")]
    public void A_damaged_file_is_not_read_and_the_house_is_baked_again(string damage)
    {
        var folder = Directory.CreateTempSubdirectory("wakehouse-lightmaps-").FullName;
        try
        {
            var bake = Small(3);
            var cache = new LightMapCache(folder);
            cache.Save(bake);
            var path = cache.PathOf(bake.Key);
            var bytes = File.ReadAllBytes(path);
            // Flipping the lowest bit of byte 40 leaves the length as it was, so only a check of
            // the content can notice it; the other two cases change the length.
            File.WriteAllBytes(path, damage switch
            {
                "a byte changed" => [.. bytes[..40], (byte)(bytes[40] ^ 1), .. bytes[41..]],
                "cut short" => bytes[..(bytes.Length / 2)],
                _ => [],
            });

            Assert.Null(cache.FromDisk(bake.Key));
            // Trouble tells a damaged file from one that is merely absent, since FromDisk gives
            // null for both.
            Assert.Contains("damaged", cache.Trouble);
            // a new bake of the same house takes the damaged file's place
            cache.Save(bake);
            Assert.NotNull(cache.FromDisk(bake.Key));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void Only_the_newest_few_files_are_kept_and_nothing_else_in_the_folder_is_touched()
    {
        var folder = Directory.CreateTempSubdirectory("wakehouse-lightmaps-").FullName;
        try
        {
            var cache = new LightMapCache(folder);
            // This name ends like the cache's own files, so the extension alone must not decide
            // what is deleted.
            File.WriteAllText(Path.Combine(folder, "notes.lightmap"), "the player's own");
            for (byte i = 10; i < 17; i++)
            {
                cache.Save(Small(i));
                // Saves in quick succession could share a timestamp, so each file is given its own
                // age: seed 10 is set 20 minutes back and seed 16 only 14. The oldest is then
                // certain.
                File.SetLastWriteTimeUtc(cache.PathOf(Small(i).Key), DateTime.UtcNow.AddMinutes(i - 30));
            }

            Assert.True(File.Exists(Path.Combine(folder, "notes.lightmap")));
            Assert.NotNull(cache.FromDisk(Small(16).Key));
            Assert.Null(cache.FromDisk(Small(10).Key));
            // The count includes the player's file, so at most five of the seven bakes may remain.
            Assert.True(Directory.GetFiles(folder, "*.lightmap").Length <= 6);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
