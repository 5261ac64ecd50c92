-- A showcase entry: the audio manager. Two pieces of music of the demo's own making cross-fade on a button,
-- every button clicks (its ExtendButton names the sound "demo_click" in the template), and a settings panel switches
-- music and sound; the switches live in the stored preferences, so they last across runs.
local CS = Client.Library

local AudioDemo = {
    title = "声音 Audio",
    assets = { "AudioPanel" },
}

-- The two tracks: Ogg Vorbis files in the bundle audio_demo.uab (made by tools/DemoSounds).
local tracks = { "demo_music_a", "demo_music_b" }
local names = { demo_music_a = "晨曦 Morning", demo_music_b = "进行曲 March" }

local function label(obj, text)
    obj.Transform:Find("Text"):GetComponent("Engine.UI.Text").text = text
end

local function onClick(obj, fn)
    obj:GetComponent("Engine.UI.Button").OnClick:AddListener(fn)
end

function AudioDemo.open(screen)
    local audio = CS.AudioManager.instance
    local panel = screen:create("AudioPanel")
    local t = panel.Transform
    local now = t:Find("NowPlaying"):GetComponent("Engine.UI.Text")
    local musicBtn = t:Find("Settings/_btnMusic").SceneObject
    local soundBtn = t:Find("Settings/_btnSound").SceneObject

    local function refresh()
        local current = audio.CurBGMusic
        if not audio.MusicEnabled then
            now.text = "音乐已关闭 Music off"
        else
            now.text = "正在播放 Now playing: " .. (names[current] or "—")
        end
        label(musicBtn, audio.MusicEnabled and "音乐：开 Music: on" or "音乐：关 Music: off")
        label(soundBtn, audio.SoundEnabled and "音效：开 Sound: on" or "音效：关 Sound: off")
    end

    onClick(t:Find("_btnCrossFade").SceneObject, function()
        local nextTrack = audio.CurBGMusic == tracks[1] and tracks[2] or tracks[1]
        -- Two seconds of cross-fade; a request during a fade waits for it to end.
        audio:PlayBg(nextTrack, true, 2, 0.8)
        refresh()
    end)
    onClick(t:Find("_btnChime").SceneObject, function()
        -- A one-shot on the player channel (an MP3 clip).
        audio:PlaySound(CS.AudioManager.playerChannel, "demo_chime", 0.9, false)
    end)
    onClick(musicBtn, function()
        audio.MusicEnabled = not audio.MusicEnabled
        if audio.MusicEnabled then audio:PlayBg(tracks[1], true, 1, 0.8) end
        refresh()
    end)
    onClick(soundBtn, function()
        audio.SoundEnabled = not audio.SoundEnabled
        refresh()
    end)
    refresh()
end

return AudioDemo
