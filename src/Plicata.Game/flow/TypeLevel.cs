/// <summary>Which of a theme's two level lists the cursor walks.</summary>
public enum TypeLevel
{
    Normal = 0,
    Special = 1,
}
