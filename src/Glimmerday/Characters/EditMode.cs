namespace Glimmerday.Characters;

/// <summary>The dress-up editor's two modes. The numbers are what a task's "ChangeType" holds.</summary>
public enum EditMode
{
    /// <summary>Clothes, with the camera on the whole figure.</summary>
    Body = 0,

    /// <summary>Make-up and hair, with the camera on the face.</summary>
    Face = 1,
}
