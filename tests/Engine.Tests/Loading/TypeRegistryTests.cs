/*
 * Checks which class names the type registry resolves: engine and test assembly classes by short
 * name, Guard also by its full name, and runtime library classes not at all.
 */
using Xunit;

namespace Engine.Tests.Loading;

/// <summary>Data files name classes of the engine and of assemblies built on it, and nothing else.</summary>
public sealed class TypeRegistryTests
{
    [Theory]
    [InlineData("Camera", typeof(Camera))]
    [InlineData("Guard", typeof(Guard))]
    [InlineData("Engine.Tests.Loading.Guard", typeof(Guard))]
    [InlineData("Material", typeof(Material))]
    public void Classes_of_engine_built_assemblies_are_found_by_short_or_full_name(string name, Type expected) =>
        Assert.Equal(expected, TypeRegistry.Find(name, out _));

    /// <summary>
    /// These types do exist in .NET, so a null here shows that the registry limits where it looks.
    /// </summary>
    [Theory]
    [InlineData("Exception")]
    [InlineData("System.Version")]
    [InlineData("System.Collections.Generic.List`1")]
    public void Serializable_classes_of_assemblies_not_built_on_the_engine_are_unknown(string name)
    {
        Assert.Null(TypeRegistry.Find(name, out var problem));
        Assert.Equal($"unknown type '{name}'", problem);
    }
}
