namespace Varnel.LevelManager;

/// <summary>A scene chosen by name in the authored data (for the authoring tools); converts to its name.</summary>
[Serializable]
public class SceneField
{
    /// <summary>The scene's name.</summary>
    public string sceneName = "";

    /// <summary>Runs before the value is written out; there is nothing to prepare.</summary>
    public void OnBeforeSerialize()
    {
    }

    /// <summary>Runs after the value is read in; there is nothing to restore.</summary>
    public void OnAfterDeserialize()
    {
    }

    public static implicit operator string(SceneField? field) => field?.sceneName ?? "";
}
