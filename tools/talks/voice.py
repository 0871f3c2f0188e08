# The voice training's own talks: the cool-time and full-gauge notices, the no-reaction lines, and the interview
# of voice level 2 (entry 8 opens it, 2 to 6 answer the five topics, 7 asks again, 1 closes it).
VOICE = {
    "VoiceReco_UIEvent": ("Order", [
        lines("いっぱいおはなししたね。すこし、ひとやすみさせて"),
        lines("あたらしいことば、おぼえられそう！ バーをおしてみて"),
    ]),
    "VoiceReco_NoReaction": ("Order", [
        lines("いまはひとやすみちゅう。またあとでね"),
        lines("ごめんね、いまはちょっと、ひとやすみ"),
    ]),
    "VoiceRecoStory2": ("Order", [
        lines("おはようっていってみて"),
        lines("いろいろきいてくれて、ありがとう。これからもよろしくね"),
        lines("アラームはね、あさ、わたしがおこしてあげるの"),
        lines("べんりメモは、わすれたくないことをかいておけるよ"),
        lines("カレンダーには、よていやスタンプをのこせるよ"),
        lines("カメラでは、わたしといっしょにしゃしんがとれるの"),
        lines("クローゼットでは、わたしのふくをえらべるよ"),
        lines("ほかに、ききたいことはある？"),
        lines("ねえ、わたしにききたいこと、ある？ えらんでみて"),
    ]),
}
