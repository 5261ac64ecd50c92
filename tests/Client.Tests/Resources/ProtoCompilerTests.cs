/*
 * Builds small fixtures holding proto files to check that the bundle builder compiles them under
 * dotted names and stops with an error naming a proto that is invalid.
 */
using BundleBuilder;
using Client.Tests.Support;

namespace Client.Tests.Resources;

public sealed class ProtoCompilerTests
{
    [Fact]
    public void A_proto_that_does_not_compile_fails_the_build_naming_the_file()
    {
        // The field has no number after its equals sign, which makes the proto invalid.
        using var fx = new BundleFixture().File("pb/bad.proto", "syntax = \"proto3\";\nmessage M { int32 x = ; }");
        var e = Assert.Throws<BuildException>(() => fx.Build());
        Assert.Contains("bad.proto", e.Message);
    }

    [Fact]
    public void Protos_are_compiled_by_dotted_name_beside_files_stored_as_they_are()
    {
        using var fx = new BundleFixture()
            .File("pb/login/Account.proto", "syntax = \"proto3\";\npackage login;\nmessage Account { string name = 1; }")
            .File("pb/prebuilt.pb", "raw");
        var compiled = ProtoCompiler.CompileFolder(Path.Combine(fx.Content, "pb"));
        // Single also shows that prebuilt.pb is not among the compiled results.
        Assert.Equal("login.Account.pb", Assert.Single(compiled).Name);
        Assert.Contains("lua/pb.uab", fx.Build().Files);
    }
}
