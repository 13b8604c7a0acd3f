namespace Dreadhold;

/// <summary>The cloud copy of the progress. Only the upload request exists so far.</summary>
public static class SCR_GoogleSave
{
    /// <summary>Asks for an upload of <see cref="SCR_Save.profileData"/>; does nothing until the cloud save is built.</summary>
    public static void SaveGoogle()
    {
    }
}
