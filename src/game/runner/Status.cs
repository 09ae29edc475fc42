namespace Plantas.Runner;

/// <summary>The runner's four status levels, lowest first; the value indexes <see cref="FillBar.c_StatusLabels"/>.</summary>
public enum Status
{
    Level1 = 0,
    Level2 = 1,
    Level3 = 2,
    Level4 = 3,
}
