using Plicata.Engine.Scene;

/// <summary>The level record of one attachment; the plates that carry it are named by direction.</summary>
[Serializable]
public class AttachmentInfo
{
    public Transform? trn;

    // Hidden from the inspector: filled by authoring.
    public Attachment? attachment;

    public List<DirectionRotate> Directions = [];
}
