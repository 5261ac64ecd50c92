using Client.Library;
using StandIn.Server.Game;

namespace Server.Tests.Game;

public class ServerSettingsTests
{
    [Fact]
    public void Committed_settings_hold_every_shared_secret_in_its_form()
    {
        var s = ServerSettings.LoadDefault();
        Assert.Matches("^[A-Za-z]{8}$", s.FirstPassPhrase);
        Assert.Matches("[a-z]", s.FirstPassPhrase);
        Assert.Matches("[A-Z]", s.FirstPassPhrase);
        Assert.Matches("^[0-9]{4}[A-Z][a-z][^A-Za-z0-9]$", s.CertificateSuffix);
        Assert.Equal(16, s.ScriptKeyBytes.Length);
        var probe = new byte[] { 1, 2, 3 };
        Assert.Equal(probe, NetCrypto.RsaDecryptPkcs1(s.RsaPrivateKey, NetCrypto.RsaEncryptPkcs1(s.RsaPublicKey, probe)));
    }

    [Fact]
    public void Client_reads_the_two_session_values_from_the_same_file()
    {
        var secrets = ConnectSecrets.Load(ServerSettings.DefaultPath);
        var s = ServerSettings.LoadDefault();
        Assert.Equal(s.FirstPassPhrase, secrets.FirstPassPhrase);
        Assert.Equal(s.CertificateSuffix, secrets.CertificateSuffix);
        Assert.Equal(s.FirstKey, secrets.FirstKey);
    }

    [Fact]
    public void Settings_without_a_secret_are_refused()
    {
        var path = Path.Combine(Path.GetTempPath(), $"settings-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, """{ "firstPassPhrase": "abcDEFgh" }""");
        try { Assert.Throws<InvalidDataException>(() => ServerSettings.Load(path)); }
        finally { File.Delete(path); }
    }
}
