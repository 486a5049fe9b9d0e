using SchoolTown.Engine;

namespace SchoolTown.Engine.Tests.Services;

public sealed class UserFoldersTests
{
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("  ", false)]
    [InlineData("home", false)]
    [InlineData("/nowhere-schooltown/home", false)]
    [InlineData("taken by a link", true)]
    public void A_home_that_is_no_absolute_existing_folder_gives_a_private_stand_in_said_once(string? home, bool squatted)
    {
        var temp = Directory.CreateTempSubdirectory("schooltown-folders").FullName;
        var elsewhere = Directory.CreateTempSubdirectory("schooltown-elsewhere").FullName;
        string? xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        var (homeBefore, tempBefore) = (UserFolders.homeLookup, UserFolders.tempLookup);
        try
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", null);
            // Someone else made the usual stand-in first: it is not used.
            if (squatted) Directory.CreateSymbolicLink(Path.Combine(temp, "schooltown-" + Environment.UserName), elsewhere);
            // The squatted row gets a null home, so its text serves only as a label.
            UserFolders.homeLookup = () => squatted ? null : home;
            UserFolders.tempLookup = () => temp + "/";
            // Drops a notice left by earlier use, so that the one read below comes from these
            // lookups.
            UserFolders.TakeNotice();

            string config = UserFolders.Config;
            Assert.True(Path.IsPathRooted(config));
            Assert.DoesNotContain(Directory.GetCurrentDirectory(), config);
            Assert.DoesNotContain(elsewhere, config);
            if (!squatted) Assert.StartsWith(Path.Combine(temp, "schooltown-"), config);
            // Asking again must give the same folder, or settings would be scattered.
            Assert.Equal(config, UserFolders.Config);
            var notice = UserFolders.TakeNotice();
            Assert.NotNull(notice);
            Assert.Contains(squatted ? "for this run only" : "settings and logs are kept in", notice);
            _ = UserFolders.State;
            Assert.Null(UserFolders.TakeNotice());
            Assert.Empty(Directory.EnumerateFileSystemEntries(elsewhere));

            // An absolute configuration folder is taken as it stands, whatever the home.
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", elsewhere);
            Assert.Equal(Path.Combine(elsewhere, "schooltown"), UserFolders.Config);
        }
        finally
        {
            (UserFolders.homeLookup, UserFolders.tempLookup) = (homeBefore, tempBefore);
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", xdg);
            // A recursive delete removes the planted link but not its target, so the other folder
            // needs its own call.
            Directory.Delete(temp, true);
            Directory.Delete(elsewhere, true);
        }
    }
}
