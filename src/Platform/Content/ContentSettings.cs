namespace Platform.Content;

/// <summary>
/// Applies the files under a content folder's settings/ to a world: today the physics layers, collision
/// matrix and gravity of settings/physics.json. Content that names layers must be loaded after this.
/// </summary>
public static class ContentSettings
{
    public const string Folder = "settings";
    public const string PhysicsFile = "physics.json";

    /// <summary>Applies what is there and returns the problems (each naming its file); a missing file keeps the defaults.</summary>
    public static IReadOnlyList<string> Apply(World world, string contentDir)
    {
        var errors = new List<string>();
        var physics = Path.Combine(contentDir, Folder, PhysicsFile);
        if (File.Exists(physics))
        {
            try
            {
                world.GetModule<PhysicsWorld>().LoadSettings(physics);
            }
            catch (InvalidDataException e)
            {
                errors.Add(e.Message);
            }
        }
        return errors;
    }
}
