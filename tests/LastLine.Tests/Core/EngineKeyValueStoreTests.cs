/*
 * Round-trips a string, an integer and a float through EngineKeyValueStore and its backing file,
 * then checks that a key can be deleted.
 */
using LastLine.Core;
using LastLine.Engine.Storage;

namespace LastLine.Tests.Core;

public class EngineKeyValueStoreTests
{
    [Fact]
    public void Values_written_through_the_game_store_survive_a_reopen_of_the_file()
    {
        var dir = Path.Combine(Path.GetTempPath(), "ll-kv-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var file = Path.Combine(dir, "keyvalues.xml");
            var store = new EngineKeyValueStore(new KeyValueStore(file));
            // Quotes, angle brackets, an ampersand and Chinese characters would reveal a loss in
            // escaping or encoding.
            store.SetString("PlayerData", "{\"gold\":1} <&> 最后防线");
            store.SetInt("Diamond", 120);
            store.SetFloat("Volume", 0.5f);
            store.Save();

            // A second store on the same path has to read what Save wrote.
            var again = new EngineKeyValueStore(new KeyValueStore(file));
            Assert.Equal("{\"gold\":1} <&> 最后防线", again.GetString("PlayerData"));
            Assert.Equal(120, again.GetInt("Diamond"));
            Assert.Equal(0.5f, again.GetFloat("Volume"));
            again.DeleteKey("Diamond");
            Assert.False(again.HasKey("Diamond"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
