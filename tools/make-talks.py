#!/usr/bin/env python3
"""Writes the sample talk files (content/Assets/TalkInfo(...).json) and the list of voice lines that
tools/make-voices.sh reads (tools/voice-lines.txt: clip name | the line's text | what is read aloud).

A line is written with the reading of each kanji run in brackets, 今日[きょう] (or [今日]きょう]), so one text gives both
what is shown and what the synthesiser reads (it misreads kanji). A line with blanks ({0}, filled when it is
shown) is voiced only from a reading of its own, written beside it (L(text, reading=...)), that makes sense
without them; without one it stays silent. Each clip is named after the line's key; a line whose key another
file already voices with other words gets a clip of its own. Run from anywhere: tools/make-talks.py
"""
import json, os, re, sys

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
ASSETS = os.path.join(ROOT, "content", "Assets")
LINES = os.path.join(ROOT, "tools", "voice-lines.txt")
BREATH = "kuon_sleep_breath"  # the sleeping breath: row 11 of every home file's voice list
BREATH_ROW = 11

KANJI = re.compile(r"[\u4e00-\u9fff々〆ヵヶ]")
# 漢字[かんじ], or [漢字]かんじ] where the kanji follow other text
RUBY = re.compile(r"\[([\u4e00-\u9fff々〆ヵヶ]+)\]([^\]]+)\]|([\u4e00-\u9fff々〆ヵヶ]+)\[([^\]]+)\]")


def shown(s):
    return RUBY.sub(lambda m: m.group(1) or m.group(3), s)


BLANK = re.compile(r"\{\d+\}")


def reading(s):
    r = RUBY.sub(lambda m: m.group(2) or m.group(4), s)
    if BLANK.search(r):
        sys.exit(f"a reading must make sense without the blanks: {s}")
    r = re.sub(r"<[^>]*>|\[[^\]]*\]", "", r)
    r = "".join(chr(ord(c) - 0x60) if "ァ" <= c <= "ヶ" else c for c in r)  # katakana read as hiragana
    if KANJI.search(r):
        sys.exit(f"no reading for the kanji in: {s}")
    return r.strip()


def L(text, motion=-1, statement="", silent=False, reading=None):
    """reading: what is read aloud instead of the text (needed for a line with blanks, else it is silent)."""
    return {"text": text, "motion": motion, "statement": statement, "silent": silent, "reading": reading}


def spoken(line):
    """What a line's clip says, or None for a silent line."""
    if line["silent"]:
        return None
    if line.get("reading") is not None:
        return reading(line["reading"]) or None
    if BLANK.search(line["text"]):
        return None
    return reading(line["text"]) or None


def lines(*items):
    return [x if isinstance(x, dict) else L(x) for x in items]


# ---- the talks every home file holds: identifier -> (type, entries); an entry is a list of lines

TIME = [  # Latenight .. Night
    ["こんな[時間]じかん]まで[起]お]きてるの？ からだ、[大事]だいじ]にしてね"],
    ["しーっ……まよなかだよ。もう[寝]ね]よう？"],
    ["もうすぐ[夜明]よあ]けだね。そらがすこし[明]あか]るくなってきた"],
    ["おはよう！ きょうもいちにち、いっしょにがんばろうね"],
    ["[午前中]ごぜんちゅう]はあたまがよくまわるんだって。いまのうちにね"],
    ["おひるごはん、もう[食]た]べた？ ちゃんと[食]た]べなきゃだめだよ"],
    ["ごごはちょっとねむくなるよね。ふふ、わたしも"],
    ["ゆうやけ、きれいだね。きょうもおつかれさま"],
    ["よるはゆっくりしようね。きょうあったこと、おしえて？"],
]
MONTHS = ["いちがつ", "にがつ", "さんがつ", "しがつ", "ごがつ", "ろくがつ", "しちがつ", "はちがつ", "くがつ", "じゅうがつ", "じゅういちがつ", "じゅうにがつ"]
MONTH_KANJI = ["一月", "二月", "三月", "四月", "五月", "六月", "七月", "八月", "九月", "十月", "十一月", "十二月"]
EARLY = [[f"{MONTH_KANJI[m]}[{MONTHS[m]}]のはじまりだね。{x}"] for m, x in enumerate([
    "ことしもよろしくね", "さむいけど、かぜひかないでね", "はるまでもうすこし", "あたらしいこと、はじめてみる？",
    "みどりがきれいなきせつだね", "つゆいりまえに、おでかけしたいな", "なつがきたって[感]かん]じ！", "あついひがつづくね",
    "まだなつのなごりがあるね", "すずしくなってきたね", "はっぱのいろがかわってきたよ", "ことしもあとすこしだね"])]
LATE = [[f"{MONTH_KANJI[m]}[{MONTHS[m]}]も[後半]こうはん]だね。{x}"] for m, x in enumerate([
    "おしょうがつきぶん、ぬけた？", "もうすぐはるだよ", "さくら、まだかな", "れんきゅうのよてい、ある？",
    "そろそろつゆだね", "あめのひは、おうちでいっしょにいよう", "なつやすみ、たのしみだね", "なつのおもいで、つくれた？",
    "あきのよなが、なにしよう", "はやいね、もうすぐふゆだ", "あったかくしてね", "いちねん、ありがとう"])]
EVENTS = [  # in the order of the dated events, then the birthday
    "あけましておめでとう！ ことしもいっしょにいようね", "ことしもはじまったばかり。むりしないでね",
    "いちがつもきょうでおしまいだよ", "きょうからにがつ。さむさもあとすこし", "きょうはせつぶん。おにはそと！",
    "バレンタイン、わたしからのきもち、うけとってね", "きょうはねこのひだって。にゃあ",
    "さんがつになったね。はるのにおいがする", "ひなまつりだよ。ひなあられ、たべたいな",
    "きょうはありがとうのひ。いつも、ありがとう", "ホワイトデー……おかえし、きたいしてもいい？",
    "しがつだね。あたらしいきもちでいこう", "きょうはなんのひかしってる？ わたしもしらない",
    "きょうはちきゅうにやさしくするひなんだって", "ごがつになったね。かぜがきもちいい",
    "こどものひ。かしわもち、たべた？", "きょうはキスのひなんだって……し、しらない！",
    "ごがつもおわりだね", "ろくがつ。あめのきせつがくるね", "きょうはこいびとのひ。……えへへ",
    "ろくがつもまんなか。からだ、だいじょうぶ？", "しちがつ。なつのはじまりだね",
    "たなばた。ねがいごと、なににする？", "なつまっさかりだね。みずをのんでね",
    "はちがつになったよ。あついね", "おぼん、ゆっくりできてる？", "はちがつもあとすこし",
    "くがつ。すこしすずしくなったね", "きょうはなんだかとくべつなきがする", "おつきみのきせつだね",
    "じゅうがつだよ。あきだね", "きょうもいいひになりますように", "ハロウィン！ おかしくれなきゃ、いたずらしちゃうよ",
    "じゅういちがつ。ふゆがちかいね", "いいふうふのひ、なんだって", "きょうはきんろうかんしゃのひ。いつもおつかれさま",
    "じゅうにがつ。いちねんってはやいね", "きょうはわたしたちのきねんび……おぼえてた？",
    "クリスマスイブだね。いっしょにすごそう", "メリークリスマス！ プレゼント、あるよ",
    "おおみそか。ことしもいっしょにいてくれて、ありがとう", "おたんじょうびおめでとう！ うまれてきてくれて、ありがとう",
]
# body parts: tap, long tap, flick, swipe, two-finger tap; shy while she is new, at ease once close
BODY = {
    "Hair": ["かみ、きになる？", "かみ、なでてくれるの？", "もう、かみがくずれちゃう", "さらさらでしょ？", "ふたりでなでなで？"],
    "Eye": ["め、どうかした？", "じっとみつめないで……てれる", "め、さわっちゃだめ！", "まぶしいの？", "どこみてるの？"],
    "Ear": ["みみ？ なあに？", "みみはよわいの……", "ひゃっ、くすぐったい", "みみうちしたいの？", "りょうみみ？ なあに？"],
    "Cheek": ["ほっぺ、なにかついてる？", "ほっぺ、やわらかい？", "つんつんしないでよ", "ほっぺがあつくなっちゃう", "むにゅってしないで"],
    "Nose": ["はな、ひくひく", "はな？ へんなとこさわるね", "くしゅん！", "はなのあたま、ついてる？", "もう、いたずらっこ"],
    "Lip": ["くち、どうかした？", "……くちびる？", "な、なにするの", "しーっ、ってこと？", "ど、どきどきする"],
    "Neck": ["くび？ そこはだめ", "くびはくすぐったいよ", "ひゃんっ", "くびかざり、にあう？", "もう、やめてったら"],
    "Body": ["なあに？ どうしたの？", "どうしたの？ ぎゅってしたいの？", "ちょっと、びっくりした", "くすぐったいってば", "ぎゅー"],
    "Shoulder": ["かた、とんとん？", "かたもんでくれるの？ ありがと", "かたをたたくの？", "こってるかな", "ふふ、あったかい"],
    "Arm": ["て、どうしたの？", "てをつなぎたいの？", "うでをひっぱらないで", "いっしょにあるこうか", "りょうてでぎゅって？"],
}
BODY_CLOSE = {
    "Hair": ["かみ、すきにさわっていいよ", "なでなで、もっとして", "もう、くしゃくしゃになっちゃう", "あなたのて、きもちいい", "りょうてでなでるの？ ふふ、あまえんぼ"],
    "Eye": ["め、あっちゃったね", "じっとみてると、すいこまれそう？", "ちょっと、まぶしいよ", "あなたのこと、ずっとみてるよ", "にらめっこ？ まけないよ"],
    "Ear": ["みみ、ひみつのはなし？", "ひゃっ……もう、しってるくせに", "くすぐったいってば", "なあに？ こっそりおしえて", "りょうみみ？ ちゃんときいてるよ"],
    "Cheek": ["ほっぺ、ぷにぷにでしょ", "あなたにさわられると、あったかい", "つんつん、おかえし！", "ほっぺ、まっかになってない？", "むにゅってしたら、おこるよ？ ……うそ"],
    "Nose": ["はな、ちょんってしたね", "えいっ、はなのおかえし", "くしゅん！ ……もう", "はなのあたま、くすぐったい", "ふふ、いたずらずきなんだから"],
    "Lip": ["……くちびる、きになる？", "な、なにするつもり？", "しーっ……ふたりだけのひみつ", "どきどきするから、だめ", "……もう、ずるいよ"],
    "Neck": ["くび、くすぐったいってしってるでしょ", "ひゃんっ……もう", "くびかざり、あなたがえらんでくれる？", "そこはよわいの、しってるくせに", "やめてったら……ふふ"],
    "Body": ["なあに？ ぎゅーってする？", "ぎゅってしてくれるの？ うれしい", "びっくりした。でも、いやじゃないよ", "くすぐったいってば、もう", "ぎゅー……あったかいね"],
    "Shoulder": ["かた、もんでくれるの？", "いつもありがと。きもちいい", "とんとんって、なあに？", "あなたのかたも、あとでもんであげる", "ふふ、あったかい"],
    "Arm": ["て、つなごうか", "ずっと、つないでいていい？", "ひっぱらないで。ちゃんとついていくから", "いっしょにおさんぽ、いこう", "りょうてでぎゅって……はなさないでね"],
}
CLOSE_LEVEL = 6  # from this relation level on she is at ease

# a tap: a little shy at first, familiar later, close at the end
NORMAL = [
    lines("どうしたの？", L("ふふっ、くすぐったいよ", 2), "なあに？ よんだ？", "えっと……なにかよう？"),
    lines("どうしたの？ かまってほしいの？", L("ふふっ、くすぐったいよ", 2), "なあに？ ちゃんときいてるよ", "いっしょにいると、おちつくね"),
    lines("なあに？ あなたによばれると、うれしい", L("もう、くすぐったいってば", 2), "ずっとそばにいるよ", "あなたといると、じかんをわすれちゃう"),
]


def normal_of_level(level):
    return NORMAL[0] if level < 4 else NORMAL[1] if level < 8 else NORMAL[2]


# a tap at the last level, by personality: each speaks in her own way
NORMAL_PERSONALITY = [
    NORMAL[2],
    lines("はい、なんでしょう？", L("ひゃっ……しつれいしました", 2), "あなたのおやくにたてるなら、うれしいです", "いつでも、おそばにおります"),
    lines("よんでくれた？ ずっとまってたよ", L("ふふ、もっとさわって", 2), "あなただけを、みてるからね", "どこにもいかないでね"),
    lines("なあに？ あそんでくれるの？", L("きゃー、くすぐったい！", 2), "ねえねえ、もっとかまって", "だっこして？ ……なんてね"),
    lines("あら、どうしたの？", L("ふふ、くすぐったいわ", 2), "つかれてない？ むりしちゃだめよ", "いいこね。よくがんばってるわ"),
    lines("……なに？", L("わっ……びっくりした", 2), "べつに、いやじゃない", "……そばにいると、ほっとする"),
    lines("はい、あなたさま。なにかごようですか？", L("あっ……くすぐったいです", 2), "あなたさまのおそばが、いちばんです", "なんでも、おもうしつけくださいね"),
    lines("ねえ、いまだれのこと、かんがえてた？", L("ふふ、もっとさわっていいよ", 2), "わたしだけを、みててね", "ずっと、ずっといっしょだよ"),
    lines("あの……よびました？", L("ひゃっ……す、すみません", 2), "その……いっしょにいられて、うれしいです", "えっと……なんでもないです"),
]
PERSONALITY_COMMENT = [
    "わたしは、いつものクオンだよ", "あなたのために、けなげにがんばるクオンです", "あなたいちずなクオンだよ",
    "あまえんぼなクオンだよ。いっぱいかまってね", "たよりになるおねえさんのクオンよ", "……ぼくとつなクオン。よろしく",
    "あなたさまに、けなげにおつかえするクオンです", "あなたいちずなクオン。わすれないでね", "ぼくとつで、ごめんなさい。でも、がんばります",
]


def body_talks(parts):
    # entry = the gesture (tap 0, long tap 1, flick 2, swipe 3, two-finger tap 4)
    return {part: ("Order", [[t] for t in texts]) for part, texts in parts.items()}


HOME = {
    "Normal": ("RandomQue", [NORMAL[0]]),  # by level below
    "Time": ("Order", TIME),
    "EarlyMonth": ("Order", EARLY),
    "LateMonth": ("Order", LATE),
    "Event": ("Order", [[e] for e in EVENTS]),
    **body_talks(BODY),  # by level below
    "Alarm": ("Order", [lines("おきて！ あさだよ！", "まだねてるの？ ちこくしちゃうよ"), lines("もう、おきてってば！")]),
    "Morning": ("Order", [lines("おはよう。よくねむれた？")]),
    "MorningLate": ("Order", [lines("やっとおきた。ねぼすけさん")]),
    "MorningSchedule": ("Order", [lines(L("きょうは{0}があるよ。わすれないでね", reading="きょうのよてい、わすれないでね"))]),
    "MorningDate": ("Order", [lines(L("きょうは{0}。いいいちにちにしようね", reading="いいいちにちにしようね"))]),
    "SetAlarm": ("Order", [lines("アラーム、セットしたよ。ちゃんとおこしてあげる")]),
    "Resume": ("Order", [lines("おかえり。まってたよ")]),
    "Launch": ("Order", [lines("きてくれたんだ。うれしい")]),
    "Evolution": ("Order", [lines("なんだか、まえよりなかよくなれたきがする")]),
    "Gyro": ("Order", [lines("かたむいてるよ？"), lines("ひだりにながれちゃう"), lines("みぎにながれちゃう"), lines("さかさまー！"), lines("ゆらさないでー！")]),
    "SituAlarm": ("Order", [lines(f"{w}のじかんだよ") for w in ["おでかけ", "でんしゃ", "おしごと", "べんきょう", "よてい"]] + [lines("いろいろ[時間]じかん]がかさなってるよ。いそいで！")]),
    "SituMorn": ("Order", [lines("きょうのよてい、だいじょうぶ？")]),
    "NoReaction": ("RandomQue", [lines("……いまはちょっと、ひとやすみ", "つかれちゃった。すこしまってね")]),
    "Clothes": ("Order", [lines("このふく、にあう？")]),
    "Skin": ("Order", [lines("もようがえ、したんだね")]),
    "Awake": ("Order", [lines("ふわあ……おはよう")]),
    "TapClothes": ("Order", [lines("きがえてきたよ。どうかな？"), lines("あたらしいふく、うれしい")] + [lines(f"このかっこう、{w}") for w in ["すき？", "へんじゃない？", "かわいい？", "きにいった？", "おでかけしたくなるね", "あったかいよ", "すずしいよ"]]),
    "MemoRemind": ("Order", [
        lines(L("{0}のメモ、「{1}」があるよ", reading="メモがあるよ。みてみてね")), lines(L("きょうのメモは、{0}", reading="きょうのメモ、よんでみてね")),
        lines(L("あしたは{0}のメモ、「{1}」があるよ", reading="あしたのメモがあるよ")), lines(L("あしたのメモは、{0}", reading="あしたのメモ、みておいてね")),
        lines(L("{0}のメモに、「{1}」ってかいてあったよ", reading="メモにかいてあったこと、おぼえてる？")), lines(L("メモがたまってるよ。{0}", reading="メモがたまってるよ"))]),
    "CalendarRemind": ("Order", [lines(L("きょうは「{0}」があるね。じゅんびはいい？", reading="きょうはよていがあるね。じゅんびはいい？")), lines(L("「{0}」、おつかれさま", reading="よてい、おつかれさま")), lines(L("あしたは「{0}」だよ", reading="あしたはよていがあるよ"))]),
    "NightChangeOfClothes": ("Order", [lines("ねるまえに、きがえよっか")]),
    "WeatherHighTouch": ("Order", [lines("きょうのてんき、いっしょにたしかめよ")]),
    # the weather states choose the line; the entry's one line only gives the queue its count
    "WeatherRandom": ("Weather", [lines("てんきのはなし、しよっか")]),
    "WeatherConcierge": ("Order", [
        lines(L("きょう、{0}のてんきは{1}。こうすいかくりつは{2}だよ", reading="きょうのてんき、おしえるね")), lines(L("あしたは{0}。こうすいかくりつは{1}だよ", reading="あしたのてんき、おしえるね")),
        lines(L("いまのきおんは{0}。{1}", reading="いまのきおん、みてみて")), lines("{0}"), lines(L("あしたのさいこうきおんは{0}、さいていきおんは{1}。{2}", reading="あしたのきおん、おしえるね")),
        lines("ごめんね、てんきがわからないの")]),
    "IdlingVoiceNormal": ("Order", [lines("ねえ、なにしてるの？"), lines("……ちょっと、ひとやすみしてる")]),
    "IdlingVoiceVarious": ("Order", [lines("ひまだなあ"), lines(L("つぎのアラームは{0}の{1}だよ", reading="つぎのアラームも、ちゃんとおこしてあげるね")), lines(L("{1}の{2}に、{0}のおしらせがあるよ", reading="おしらせがあるよ。わすれないでね")), lines("キッチンタイマー、つかってみて")]),
    "IdlingVoiceCalFuture": ("Order", [lines(L("{1}は{0}だね", reading="こんどのよてい、たのしみだね")), lines(L("{1}の{0}のこと、おぼえてる？", reading="こんどのよてい、おぼえてる？"))]),
    "IdlingVoiceBGM": ("Order", [lines(L("この[曲]きょく]、{0}っていうの。すき？", reading="この[曲]きょく]、すき？"))]),
    "IdlingVoiceWeight": ("Order", [lines("もくひょう、たっせいだね！"), lines(L("もくひょうまで、あと{0}キロ", reading="もくひょうまで、あとすこしだよ")), lines("いっしょにがんばろうね")]),
    "IdlingVoiceStudy": ("Order", [lines(L("{0}のべんきょう、むずかしかったね", reading="さっきのべんきょう、むずかしかったね")), lines(L("{0}のべんきょう、よくできました", reading="さっきのべんきょう、よくできました")), lines(L("{0}のべんきょう、かんぺき！", reading="さっきのべんきょう、かんぺき！"))]),
    "IdlingVoiceBodyTap": ("Order", [lines("さっきはびっくりしたよ"), lines("さっき、なでてくれたね"), lines("またさわってね")]),
    "IdlingVoiceHighTouch": ("Order", [lines(L("ハイタッチ、{0}てんだったね", reading="ハイタッチ、たのしかったね")), lines(L("{0}てん！ いいかんじ", reading="さっきのハイタッチ、いいかんじ")), lines(L("{0}てんなんて、すごい", reading="あのてんすう、すごいね")), lines(L("{0}てん、まんてん！", reading="まんてんだよ！"))]),
    "IdlingVoiceSleep": ("Order", [lines(L("きのうは{0}しかねてないよ。だいじょうぶ？", reading="きのうはあんまりねてないね。だいじょうぶ？")), lines(L("きのうは{0}ねたね", reading="きのうは、よくねむれた？")), lines(L("{0}もねたんだ。すっきりした？", reading="たくさんねたね。すっきりした？"))]),
    "IdlingVoiceLottery": ("Order", [lines(L("くじ、{0}とうだったね", reading="くじ、どうだった？")), lines(L("{0}とう！ おめでとう", reading="くじ、あたったね！ おめでとう")), lines(L("{0}とう、つぎはもっといいかも", reading="くじ、つぎはもっといいかも"))]),
    "IdlingAlbumDate": ("Order", [
        lines("きょうのしゃしん、いいかんじ"), lines(L("{0}のしゃしん、みかえしちゃった", reading="まえのしゃしん、みかえしちゃった")), lines(L("{0}のしゃしん、なつかしいね", reading="このしゃしん、なつかしいね")),
        lines(L("{0}のしゃしん、おぼえてる？", reading="このしゃしん、おぼえてる？")), lines(L("きょねんの{0}のしゃしん、でてきたよ", reading="きょねんのしゃしん、でてきたよ")), lines(L("{0}のしゃしん……ずいぶんまえだね", reading="このしゃしん……ずいぶんまえだね")),
        lines("さいきん、しゃしんとってないね")]),
    "IdlingAlbumSheet": ("Order", [lines(L("しゃしん、{0}まいになったね", reading="しゃしん、ずいぶんふえたね")), lines(L("{0}まいもあるよ", reading="しゃしん、いっぱいあるよ")), lines(L("{0}まい！ おもいでいっぱい", reading="おもいでいっぱいだね")), lines(L("{0}まいなんて、すごいね", reading="こんなにたくさん、すごいね"))]),
    "IdlingWeather": ("Order", [lines("いいてんきだね"), lines("くもってきたね"), lines("あめがふりそう"), lines("ゆきかな？ さむいね")]),
    "HukiTalk": ("Order", [lines("ふーっ")]),
    "VoiceHomeTap": ("Order", [lines("こえで、よんでみて")]),
    "PersonalityComment": ("Order", [lines("わたしのこと、もっとしってほしいな")]),
    "StatementExercise": None,  # below
}
VOICE_HOME = {
    "Nekuon": "なあに？ よんだ？", "Ohayo": "おはよう！", "Sukidayo": "わ、わたしも……すき", "Kakkoiiyo": "えへへ、ありがと",
    "Kawaiine": "かわいいって……てれるよ", "Tadaim": "おかえりなさい！", "Ittekimasu": "いってらっしゃい。きをつけてね",
    "Arigato": "どういたしまして", "Kyoumoyorosiku": "こちらこそ、よろしくね", "Sukitteitte": "……すき。いったよ？",
    "Hagemasite": "だいじょうぶ、あなたならできる", "Homete": "いつもがんばってて、えらいね", "Tukareta": "おつかれさま。すこしやすんで",
    "Amayakashite": "しかたないなあ。よしよし", "AssistantCallA": "はーい、なにする？", "AssistantCallB": "おしごとだね。まかせて",
}
# the same word again too soon: each has an answer of its own
VOICE_COOLTIME = {
    "Nekuon": "さっきよんだばかりだよ。すこしまってね", "Ohayo": "おはようは、さっきいったよ？",
    "Sukidayo": "……なんかいもいわれると、てれちゃう", "Kakkoiiyo": "もう、いいすぎだよ",
    "Kawaiine": "そんなにいわれたら、かおがあつくなっちゃう", "Tadaim": "おかえりは、さっきいったよ。ふふ",
    "Ittekimasu": "あれ？ まだでかけてなかったの？", "Arigato": "どういたしまして。もう、じゅうぶんだよ",
    "Kyoumoyorosiku": "うん、さっきもきいたよ。よろしくね", "Sukitteitte": "いまは、もうおしまい。またあとでね",
    "Hagemasite": "だいじょうぶ。さっきのおうえん、わすれないでね", "Homete": "さっきもほめたよ？ えらいえらい",
    "Tukareta": "すこしやすもう。わたしもまってるから", "Amayakashite": "あまえんぼさん。すこしだけまってね",
    "AssistantCallA": "ちょっとまってね。いま、じゅんびしてるの", "AssistantCallB": "おしごとのじゅんび、もうすこしまってね",
}
for word, text in VOICE_HOME.items():
    HOME[f"Voice_{word}_Home"] = ("Order", [lines(text)])
    HOME[f"Voice_{word}_Home_Cooltime"] = ("Order", [lines(VOICE_COOLTIME[word])])

# every statement, so a whole home file exercises the engine: entries of the talk Memory
HOME["StatementExercise"] = None
del HOME["StatementExercise"]
HOME["Memory"] = ("Order", [
    [L("ねえ、きいて", statement="nx:STATEMENT_NX_1"), L("……やっぱり、なんでもない")],
    [L("ちょっとおさんぽ、いく？", statement="if:いく,STATEMENT_YES_0,いかない,_end")],
    [L("すきないろは？", statement="ifs:あか,RED,あお,BLUE")],
    [L("さいごまできいてね", statement="ifvAf:うん,STATEMENT_YES_0,あとで,_end")],
    [L("こえでこたえて", statement="ifv:set1,おはよう,1,STATEMENT_YES_0,さわってこたえる,-1,STATEMENT_YES_0,やめる,-3,_end")],
    [L("どっちにする？", statement="ifvr:set1,いっしょにいる,-1,2,STATEMENT_VAR_0,STATEMENT_VAR_1,,ひとりにする,-1,1,_end")],
    [L("この[曲]きょく]、きいて", statement="bgm:3")],
    [L("くちだけうごかすね", statement="ls:text"), L("……しーっ", statement="ls:no")],
    [L("つぎのあさは、とくべつだよ", statement="ov:TIME_3_0,STATEMENT_OV_0,1")],
])
EXTRA_LINES = {  # lines reached only by statements
    "STATEMENT_NX_1": "……やっぱり、なんでもない",
    "STATEMENT_YES_0": "やったあ、いこう！",
    "STATEMENT_VAR_0": "ふふ、そばにいるね",
    "STATEMENT_VAR_1": "うん、ずっといっしょ",
    "STATEMENT_OV_0": "おはよう！ きょうはとくべつなあさだよ",
}
WEATHER_LINES = {
    "WEATHER_SUNNY": "きょうははれ。おでかけびよりだね", "WEATHER_CLOUDY": "くもりのひは、のんびりしよう",
    "WEATHER_RAINY": "あめだって。かさ、わすれないでね", "WEATHER_HOT": "あついひになりそう。みずをのんでね",
    "WEATHER_COLD": "さむくなるみたい。あったかくしてね", "WEATHER_WINDY": "かぜがつよいよ。きをつけて",
    "WEATHER_NIGHT": "よるのそら、はれてるかな", "WEA_RAM_NONE_0": "てんき、まだわからないの",
}

MAIN = {  # the main story of each relation level
    0: ["はじめまして。わたし、クオンっていうの", "これからよろしくね", "なにかあったら、よんでね"],
    1: ["はじめまして、あなた。わたし、クオンっていうの", "きょうからあなたのそばにいるね。よろしくね", "わからないことがあったら、いつでもよんでね"],
    2: ["すこしずつ、あなたのことがわかってきたよ", "あさはにがて？ わたしがおこしてあげる", "これからも、いっしょにね"],
    3: ["あなたのこと、もっとしりたいな", "すきなたべもの、なあに？", "こんど、いっしょにつくろうね"],
    4: ["ねえ、きょうはどんなひだった？", "はなしてくれると、うれしいな", "わたし、ききじょうずでしょ？"],
    5: ["あなたといると、じかんがはやいね", "もうこんなにいっしょにいるんだ", "これからも、よろしくね"],
    6: ["ときどき、あなたのゆめをみるの", "……なんでもない！", "わすれて！"],
    7: ["あなたのこえ、すきだよ", "もっときかせて", "わたしのこえも、すき？"],
    8: ["いつもありがとう", "わたし、あなたのやくにたててる？", "そっか。よかった"],
    9: ["ずっとそばにいてもいい？", "あなたがいいって、いってくれるなら", "わたし、がんばるね"],
    10: ["ここまできてくれて、ありがとう", "あなたにあえて、よかった", "これからも、ずっといっしょだよ"],
    11: ["あたらしいおはなし、はじめよっか", "まだしらないわたしも、みてほしいな", "いこう、いっしょに"],
}
ADD_STORY = ["これは、ふたりだけのおはなし", "だれにもいわないでね", "……やくそくだよ"]

# ---- the other screens' files

DIET = {
    "DietMode": ("Order", [lines("きょうのたいじゅう、きろくしよう")]),
    "TimeStamp": ("Order", [lines("きろく、ちゃんとつけてえらいね")]),
    "LastTimeComparison": ("Order", [lines(L("まえより{0}キロへったね", reading="まえより、へったね")), lines(L("まえより{0}キロふえちゃったね", reading="まえより、ふえちゃったね"))]),
    "GoalWeightComparison": ("Order", [lines(L("もくひょうまで、あと{0}キロ", reading="もくひょうまで、あとすこしだよ"))]),
    "BMI": ("Order", [lines(L("ビーエムアイは{0}だよ", reading="ビーエムアイ、けいさんしたよ"))]),
    "RecordButtonPush": ("Order", [lines("きろくしたよ")]),
    "DietTutorial": ("Order", [lines("ここでは、まいにちのたいじゅうをきろくできるよ")]),
    "LowBMI": ("Order", [lines("ちょっとやせすぎかも。ちゃんとたべてね")]),
    "PreviousRecord": ("Order", [lines(L("まえのきろくは{0}キロだったよ", reading="まえのきろく、みてみて"))]),
}
KITCHEN = {
    # a tap on Kuon
    "KitchenTimerMode": ("Order", [lines("なあに？ おりょうり、がんばってね", "タイマーは、わたしがみててあげる", "つまみぐいは、だめだよ？")]),
    # minutes left: 60, 30, 15, 10, 5, 3, 1
    "KitchenTimerRemind": ("Order", [lines(t) for t in [
        "あといちじかんだよ。じっくりいこうね", "あとさんじゅっぷん。はんぶんくらいかな？", "あとじゅうごふんだよ",
        "あとじゅっぷん。そろそろじゅんびしよう", "あとごふん！ もうすこしだよ", "あとさんぷん。ひかげん、だいじょうぶ？",
        "あといっぷん！ もうすぐだよ"]]),
    # minutes gone: 5, 10, 15, 30, 60
    "KitchenTimerElasped": ("Order", [lines(t) for t in [
        "ごふんたったよ", "じゅっぷんたったよ", "じゅうごふんたったよ", "さんじゅっぷんたったよ。いいかんじ？", "いちじかんたったよ。つかれてない？"]]),
    # a random word in each gap of the count-down, the longest first
    "KitchenTimerRandom": ("RandomQue", [lines(*t) for t in [
        ("ゆっくりまとうね", "じかんをかけると、おいしくなるんだって"),
        ("いいにおいがしてきた", "なにができるのかな"),
        ("おいしくなあれ", "わくわくするね"),
        ("もうすこしだね", "おなかすいてきちゃった"),
        ("あとちょっと！", "いいにおい……"),
        ("そろそろだよ", "もうすぐだね"),
        ("もうすぐできるよ！", "じゅんびはいい？"),
    ]]),
    # start, pause, resume, end, limit
    "KitchenTimerEvent": ("Order", [lines(t) for t in [
        "スタート！ じかんになったらおしえるね", "いったん、とめるね", "さいかいするよ",
        "じかんだよ！ ひをとめてね", "ひゃくぷんたったよ。もうじゅうぶんかな？"]]),
    "KitchenTimerGacha": ("Order", [
        lines(L("きょうのこんだて、わたしがきめてあげる！ どんなのがいい？",
                statement="if:しっかりごはん,KITCHENTIMERGACHA_PICK_0,ヘルシーごはん,KITCHENTIMERGACHA_PICK_1,かんたんごはん,KITCHENTIMERGACHA_PICK_2")),
        lines(L("きょうのこんだては、{0}{1}{2}どうかな？", reading="きょうのこんだて、これでどうかな？")),
        lines(L("こんなかんじでどう？", statement="if:これにする,KITCHENTIMERGACHA_DONE_0,ほかのにして,_again")),
    ]),
    "KitchenTimerTutorial": ("Order", [lines("ここはキッチンタイマーだよ。じかんをえらんで、スタートをおしてね")]),
}
KITCHEN_LINES = {  # lines reached only by the menu's choices
    "KITCHENTIMERGACHA_PICK_0": "しっかりごはんだね。まかせて！",
    "KITCHENTIMERGACHA_PICK_1": "ヘルシーなのだね。うーん……",
    "KITCHENTIMERGACHA_PICK_2": "かんたんなのだね。えーっと……",
    "KITCHENTIMERGACHA_DONE_0": "おいしくできるといいね！",
}
VOICE = {
    **{f"VoiceRecoStory{i}": ("Order", [lines(t)]) for i, t in enumerate([
        "こえでおはなし、してみよう", "わたしのなまえ、よんでみて", "おはようっていってみて", "すきだよって……いってくれる？",
        "いってきますって、いってみて", "ただいまも、きかせて", "これで、こえのれんしゅうはおしまい"])},
    "VoiceRecoEnter": ("Order", [lines("こえのれんしゅう、はじめるよ")]),
    "VoiceReco_UIEvent": ("Order", [lines("ボタンをおしてね")]),
    "VoiceReco_NoReaction": ("Order", [lines("うまくきこえなかったよ。もういっかい")]),
    **{f"Voice_NekuonLv{i}": ("Order", [lines("なあに？" if i < 4 else "よんだ？ ふふ")]) for i in range(1, 7)},
    **{f"Voice_OhayouLv{i}": ("Order", [lines("おはよう" if i < 4 else "おはよう！ きょうもげんき？")]) for i in range(2, 7)},
    **{f"Voice_SukidayoLv{i}": ("Order", [lines("わ、わたしも")]) for i in range(4, 7)},
    **{f"Voice_IttekimasuLv{i}": ("Order", [lines("いってらっしゃい")]) for i in (5, 6)},
    **{f"Voice_TadaimaLv{i}": ("Order", [lines("おかえり")]) for i in (5, 6)},
    **{f"Voice_KakkoiiLv{i}": ("Order", [lines("ありがと")]) for i in (5, 6)},
    **{f"Voice_KawaiineLv{i}": ("Order", [lines("てれるよ")]) for i in (5, 6)},
    "Voice_OyasumiLv6": ("Order", [lines("おやすみなさい")]),
    "Voice_Onegaikuon": ("Order", [lines("はーい、なにをする？")]),
    "Voice_Sigotoyokuon": ("Order", [lines("おしごとだね。まかせて")]),
    "Voice_Alarm": ("Order", [lines("アラームをひらくね")]),
    "Voice_Calendar": ("Order", [lines("カレンダーをひらくね")]),
    "Voice_Memo": ("Order", [lines("メモをひらくね")]),
    "Voice_Camera": ("Order", [lines("カメラをひらくね")]),
    "Voice_Closet": ("Order", [lines("クローゼットをひらくね")]),
    "VoiceReco_Tap": ("Order", [lines("こえでこたえてね")]),
}
# ---- talks of single features, one module each in tools/talks/*.py, so they grow apart without clashing.
# A module sees L and lines and may define HOME, EXTRA_LINES (merged into every home file), VOICE, DIET,
# KITCHEN (merged into those files), FILES (file name -> identifier -> (type, entries), files of its own) and
# HOME_VOICE_ROWS (row -> (clip name, reading): clips that sit at that row of every home file's voice list).
FILES = {}
HOME_VOICE_ROWS = {}
TALKS_DIR = os.path.join(ROOT, "tools", "talks")
for module in sorted(os.listdir(TALKS_DIR)) if os.path.isdir(TALKS_DIR) else []:
    if not module.endswith(".py"):
        continue
    ns = {"L": L, "lines": lines}
    path = os.path.join(TALKS_DIR, module)
    with open(path, encoding="utf-8") as f:
        exec(compile(f.read(), path, "exec"), ns)
    for target, table in (("HOME", HOME), ("EXTRA_LINES", EXTRA_LINES), ("VOICE", VOICE), ("DIET", DIET), ("KITCHEN", KITCHEN), ("FILES", FILES), ("HOME_VOICE_ROWS", HOME_VOICE_ROWS)):
        table.update(ns.get(target, {}))


voice_lines = {}  # clip name -> (the line's text as shown, what is read aloud)


def clip_for(key, text, said, prefix="kuon_"):
    """The clip of a line: named after its key; another file's line of that key with other words gets its own."""
    base = prefix + key.lower()
    name, n = base, 1
    while name in voice_lines and voice_lines[name] != (text, said):
        n += 1
        name = f"{base}_v{n}"
    voice_lines[name] = (text, said)
    return name


def talk_file(talks, extra=(), main=None, add_story=None, breath=True, alternative=None):
    """talks: identifier -> (type, entries); extra: (key, text) lines reached by statements or weather keys."""
    table = {"Talk": [], "Voice": [], "Serif": []}
    voices, serif = [], []

    reserved = {BREATH_ROW: BREATH, **{row: clip for row, (clip, _) in HOME_VOICE_ROWS.items()}} if breath else {}

    def voice(name):
        if name not in voices:
            while len(voices) in reserved:
                voices.append(reserved[len(voices)])
            voices.append(name)
        return voices.index(name)

    def add_line(key, line):
        text = shown(line["text"])
        row = {"key": key, "text": text, "voiceId": -1, "voiceId2": -1, "motionNo": line["motion"], "statement": line["statement"]}
        said = spoken(line)
        if said:
            row["voiceId"] = voice(clip_for(key, text, said))
            if alternative:
                alt = alternative(key, text, said)
                if alt:
                    row["voiceId2"] = voice(alt)
        serif.append(row)

    items = list(talks.items())
    if main is not None:
        items.insert(0, ("Main", ("Main", [lines(*main)])))
    if add_story is not None:
        items.append(("AdditionalStoriesA", ("AddStory", [lines(*add_story)])))
    for ident, (kind, entries) in items:
        front, count = [], []
        for j, entry in enumerate(entries):
            prefix = f"{ident.upper()}_{j}_" if ident != "Main" else f"MAIN{main_level}_"
            front.append(prefix)
            count.append(len(entry))
            for n, line in enumerate(entry):
                add_line(prefix + str(n), line if isinstance(line, dict) else L(line))
        table["Talk"].append({"identifier": ident, "type": kind, "keyFront": front, "keyCount": count})
    for key, text in extra:
        add_line(key, L(text))
    for row in sorted(reserved):
        if len(voices) > row:
            continue
        while len(voices) < row:
            voices.append(voices[-1] if voices else BREATH)
        voices.append(reserved[row])
    table["Voice"] = [{"fileName": v} for v in voices]
    table["Serif"] = serif
    return table


def write(name, table):
    path = os.path.join(ASSETS, f"TalkInfo({name}).json")
    with open(path, "w", encoding="utf-8") as f:
        f.write("{\n")
        for i, sheet in enumerate(["Talk", "Voice", "Serif"]):
            rows = ",\n".join("  " + json.dumps(r, ensure_ascii=False) for r in table[sheet])
            f.write(f' "{sheet}": [\n{rows}\n ]' + (",\n" if i < 2 else "\n"))
        f.write("}\n")


extra = list(EXTRA_LINES.items()) + list(WEATHER_LINES.items())
def home_of_level(level):
    talks = dict(HOME)
    talks["Normal"] = ("RandomQue", [normal_of_level(level)])
    talks.update(body_talks(BODY if level < CLOSE_LEVEL else BODY_CLOSE))
    return talks


for main_level in range(12):
    write(f"kuon-{main_level}", talk_file(home_of_level(main_level), extra, main=MAIN[main_level], add_story=ADD_STORY if main_level == 11 else None))

# level 11 for each personality: the same talks, with a fully voiced alternative of the story lines
main_level = 11
voice_lines[BREATH] = ("", "すう……すう……")
for clip, text in HOME_VOICE_ROWS.values():
    voice_lines[clip] = (shown(text), reading(text))
for p in range(9):
    def alternative(key, text, said, p=p):
        if not key.startswith(("MAIN11_", "ADDITIONALSTORIESA_", "PERSONALITYCOMMENT_")):
            return None
        return clip_for(key, text, said, prefix="kuon_fv_")
    talks = home_of_level(11)
    talks["Normal"] = ("RandomQue", [NORMAL_PERSONALITY[p]])
    talks["PersonalityComment"] = ("Order", [lines(PERSONALITY_COMMENT[p])])
    table = talk_file(talks, extra, main=MAIN[11], add_story=ADD_STORY, alternative=alternative)
    write(f"kuon-11-{p}", table)

main_level = None
write("kuon-diet", talk_file(DIET, breath=False))
write("kuon-kitchentimer", talk_file(KITCHEN, list(KITCHEN_LINES.items()), breath=False))
write("kuon-voice", talk_file(VOICE, breath=False))
for name, talks in FILES.items():
    write(name, talk_file(talks, breath=False))

# the talk demonstration's lines (its texts are in src/Kuon/Demo/TalkDemo.cs)
DEMO = [
    ("kuon_demo_0", "こんにちは！わたしはクオン。[今日]きょう]もあなたのそばで、いっしょに[一日]いちにち]をすごせるのがうれしいな。"),
    ("kuon_demo_1", "ねえ、このあとは[何]なに]をしようか？"),
    ("kuon_demo_2", "うん。[明日]あした]の[朝]あさ]は、わたしが[起]お]こしてあげるね。"),
    ("kuon_demo_3", "うれしい！じゃあ、もう[少]すこ]しだけお[話]はな]ししよっか。"),
    ("kuon_demo_4", "わかった。またあとで、[声]こえ]をかけてね。"),
]
for name, text in DEMO:
    voice_lines[name] = (shown(text), reading(text))

with open(LINES, "w", encoding="utf-8") as f:
    f.write("# clip name | the line's text | what is read aloud (written by tools/make-talks.py)\n")
    for name in sorted(voice_lines):
        text, said = voice_lines[name]
        if "|" in text + said or "\n" in text + said:
            sys.exit(f"a line for {name} holds | or a line break")
        f.write(f"{name}|{text}|{said}\n")
print(f"{len(voice_lines)} voice lines")
