using System.Text.Json;
using Hivefront.Engine.Storage;
using Hivefront.Game.App;

namespace Hivefront.Game.Data;

/// <summary>A record kept as one JSON text in the stored settings, under its own id.</summary>
public class DataEntityBase
{
    /// <summary>The stored-settings key of the record; empty until the record is set up.</summary>
    public string id = "";
    public string name = "";

    /// <summary>Writes the record under <see cref="id"/> and flushes the stored settings; a record without an id is refused.</summary>
    public void SaveData()
    {
        if (string.IsNullOrEmpty(id))
        {
            DataLog.Warning("SaveData Parameter Error empty id");
            return;
        }
        // Written as its own type, so the fields of the derived record are stored too.
        PlayerPrefs.SetString(id, JsonSerializer.Serialize(this, GetType(), DataManager.JsonOptions));
        PlayerPrefs.Save();
    }
}
