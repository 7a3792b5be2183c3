/*
 * Checks that StartupProfile.Start moves a link, a folder or an empty file off the profile path,
 * leaving exactly one renamed entry beside it and reporting true.
 */
namespace Wakehouse.Desktop.Tests;

public sealed class StartupProfileTests
{
    public static TheoryData<string> NoProfiles => new() { "link", "folder", "empty" };

    [Theory]
    [MemberData(nameof(NoProfiles))]
    public void What_is_no_profile_is_set_aside_untouched_before_the_runtime_opens_it(string kind)
    {
        var folder = Directory.CreateTempSubdirectory("wakehouse-profile-");
        try
        {
            var path = Path.Combine(folder.FullName, StartupProfile.FileName);
            var elsewhere = Path.Combine(folder.FullName, "the player's own file");
            File.WriteAllText(elsewhere, "kept");
            switch (kind)
            {
                // The link leads to a real file, so reading that file at the end shows whether the
                // link alone was moved or its target was touched.
                case "link": File.CreateSymbolicLink(path, elsewhere); break;
                case "folder": Directory.CreateDirectory(path); break;
                default: File.WriteAllBytes(path, []); break;
            }

            Assert.True(StartupProfile.Start(folder.FullName));

            Assert.False(Path.Exists(path));
            // The search pattern leaves the end of the new name open, and Single also fails if two
            // entries were made.
            Assert.Single(Directory.GetFileSystemEntries(folder.FullName, StartupProfile.FileName + ".damaged-*"));
            Assert.Equal("kept", File.ReadAllText(elsewhere));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
