namespace Veltaro;

/// <summary>A language of a text table: an English name such as "English" and a code such as "en".</summary>
public sealed class Language
{
    public Language(string name, string code)
    {
        Name = name;
        Code = code;
    }

    public string Name { get; set; }

    public string Code { get; set; }

    public override string ToString() => Name + " (" + Code + ")";
}
