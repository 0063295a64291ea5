using Engine;
using Xunit;

namespace App.Tests;

/// <summary>The device id is made once and kept in the data folder (read in this process, so one at a time).</summary>
[Collection(InProcessCollection.Name)]
public sealed class DeviceIdTests
{
    [Fact]
    public void The_device_id_is_a_random_id_kept_in_the_data_folder()
    {
        var data = AppProcess.TempDir();
        var before = DataFolder.Path;
        try
        {
            DataFolder.Path = data;
            var id = DeviceInfo.UniqueIdentifier;
            Assert.Matches("^[0-9a-f]{32}$", id);
            Assert.Equal(id, File.ReadAllText(Path.Combine(data, "device-id")));
        }
        finally
        {
            DataFolder.Path = before;
        }
    }
}
